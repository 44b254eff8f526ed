using System.Numerics;

namespace Tileburst.Engine;

/// <summary>The gamepad buttons the game plays with, as a set.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    A = 16,
    B = 32,
    Start = 64,
    LeftShoulder = 128,
    RightShoulder = 256,
}

/// <summary>One gamepad as read once a frame: the buttons held and the left stick (x to the right, y downwards, each -1 to 1).</summary>
public readonly record struct PadState(PadButtons Held, Vector2 Stick);

/// <summary>
/// Turns the gamepads' state, read by the host once a frame, into the key presses the game already
/// plays with, so that pad and keyboard are one stream (and a recording of keys holds the pad too).
/// The d-pad and the left stick are the arrows, A is Enter, B is <see cref="Key.Back"/>, Start is
/// <see cref="Key.Pause"/>, the shoulder buttons are Shift+Tab and Tab. A button presses its key when
/// it goes down; a direction also repeats while held, like a held arrow key. Every pad plays, each on
/// its own.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>How many pads are read (raylib's own limit).</summary>
    public const int MaxPads = 4;

    /// <summary>How far the stick must lean along its stronger axis to step.</summary>
    public const float DeadZone = 0.5f;

    /// <summary>Once it steps, it counts as held until it leans less than this that way, so a push resting near the dead zone steps once.</summary>
    public const float ReleaseZone = 0.3f;

    /// <summary>A held direction steps at once, again after this many seconds, then every <see cref="RepeatInterval"/>.</summary>
    public const double RepeatDelay = 0.4;

    public const double RepeatInterval = 0.1;

    private static readonly (PadButtons Button, Key Key)[] Presses =
    [
        (PadButtons.A, Key.Enter),
        (PadButtons.B, Key.Back),
        (PadButtons.Start, Key.Pause),
        (PadButtons.LeftShoulder, Key.BackTab),
        (PadButtons.RightShoulder, Key.Tab),
    ];

    private static readonly (PadButtons Button, Key Key)[] DPad =
        [(PadButtons.Up, Key.Up), (PadButtons.Down, Key.Down), (PadButtons.Left, Key.Left), (PadButtons.Right, Key.Right)];

    private readonly KeyboardInput keys;
    private readonly Pad?[] pads = new Pad?[MaxPads];

    public GamepadInput(KeyboardInput keys) => this.keys = keys;

    /// <summary>What one pad holds now; <paramref name="now"/> is the game's clock, which paces the repeats.</summary>
    public void Report(int pad, PadState state, double now)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pad, MaxPads);
        var p = pads[pad] ??= new Pad();
        for (var i = 0; i < DPad.Length; i++)
        {
            var held = (state.Held & DPad[i].Button) != 0;
            p.DPad[i].Hold(held ? DPad[i].Key : null, now, keys);
        }
        p.Stick.Hold(StickWay(state.Stick, p.Stick.Way), now, keys);
        foreach (var (button, key) in Presses)
        {
            if ((state.Held & button) != 0 && (p.Held & button) == 0) keys.Press(key);
        }
        p.Held = state.Held;
    }

    /// <summary>The pad is gone (unplugged): whatever it held is let go, and it starts afresh if it comes back.</summary>
    public void Lost(int pad)
    {
        if (pad >= 0 && pad < MaxPads) pads[pad] = null;
    }

    /// <summary>
    /// The arrow the stick points along: its stronger axis past the dead zone. The way it already
    /// holds stays while the stick still leans that way and no other way leads by more than the margin.
    /// </summary>
    private static Key? StickWay(Vector2 stick, Key? holding)
    {
        if (holding is { } way)
        {
            var along = Along(stick, way);
            var strongest = Math.Max(Math.Abs(stick.X), Math.Abs(stick.Y));
            if (along >= ReleaseZone && strongest - along < ReleaseZone) return way;
        }
        if (Math.Abs(stick.X) >= Math.Abs(stick.Y))
        {
            if (Math.Abs(stick.X) < DeadZone) return null;
            return stick.X > 0 ? Key.Right : Key.Left;
        }
        if (Math.Abs(stick.Y) < DeadZone) return null;
        // The stick's y grows downwards.
        return stick.Y > 0 ? Key.Down : Key.Up;
    }

    private static float Along(Vector2 stick, Key way) => way switch
    {
        Key.Right => stick.X,
        Key.Left => -stick.X,
        Key.Down => stick.Y,
        _ => -stick.Y,
    };

    private sealed class Pad
    {
        public readonly Repeater[] DPad = new Repeater[4];
        public Repeater Stick;
        public PadButtons Held;
    }

    /// <summary>One held direction: a step when it is taken, then steps at the repeat beat.</summary>
    private struct Repeater
    {
        public Key? Way;
        private double next;

        public void Hold(Key? way, double now, KeyboardInput keys)
        {
            if (way != Way)
            {
                Way = way;
                if (way is not { } first) return;
                keys.Press(first);
                next = now + RepeatDelay;
                return;
            }
            if (way is not { } held || now + GameClock.Tolerance < next) return;
            keys.Press(held);
            // A long frame (a stall) gives one step, not a burst.
            next = Math.Max(next + RepeatInterval, now + RepeatInterval - GameClock.Tolerance * 2);
        }
    }
}
