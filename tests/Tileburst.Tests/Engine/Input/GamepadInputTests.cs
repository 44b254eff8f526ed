using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Input;

/// <summary>How a gamepad's state, read once a frame, turns into the key presses the game reads.</summary>
public sealed class GamepadInputTests
{
    private const double Step = 1.0 / 60.0;

    /// <summary>A host whose scene writes down the keys of every frame.</summary>
    private static (HeadlessHost Host, List<Key[]> Seen) Listening()
    {
        var host = new HeadlessHost();
        var seen = new List<Key[]>();
        host.Engine.RegisterScene("Keys", scene => scene.CreateObject("Probe").Add(new KeyProbe(seen)));
        host.Engine.LoadScene("Keys");
        return (host, seen);
    }

    /// <summary>The frames (counted from the first report) in which the key came, once per press.</summary>
    private static List<int> FramesOf(List<Key[]> seen, int from, Key key)
    {
        var frames = new List<int>();
        for (var i = from; i < seen.Count; i++)
        {
            frames.AddRange(seen[i].Where(k => k == key).Select(_ => i - from));
        }
        return frames;
    }

    [Theory]
    [InlineData(PadButtons.A, Key.Enter)]
    [InlineData(PadButtons.B, Key.Back)]
    [InlineData(PadButtons.Start, Key.Pause)]
    [InlineData(PadButtons.LeftShoulder, Key.BackTab)]
    [InlineData(PadButtons.RightShoulder, Key.Tab)]
    public void A_button_held_a_second_is_one_press_of_its_key_in_its_first_frame(PadButtons button, Key key)
    {
        var (host, seen) = Listening();
        using var _ = host;
        host.Frame();
        var from = seen.Count;
        for (var i = 0; i < 60; i++) host.Pad(button);
        host.Pad(PadButtons.None);

        Assert.Equal([0], FramesOf(seen, from, key));
        Assert.All(seen.Skip(from), keys => Assert.All(keys, k => Assert.Equal(key, k)));
    }

    public enum Source { DPad, Stick }

    private static void Hold(HeadlessHost host, Source source, Key way, int pad = 0)
    {
        if (source == Source.DPad)
        {
            host.Pad(way switch { Key.Left => PadButtons.Left, Key.Right => PadButtons.Right, Key.Up => PadButtons.Up, _ => PadButtons.Down }, pad: pad);
            return;
        }
        var stick = way switch { Key.Left => new Vector2(-1, 0), Key.Right => new Vector2(1, 0), Key.Up => new Vector2(0, -1), _ => new Vector2(0, 1) };
        host.Pad(PadButtons.None, stick, pad);
    }

    [Theory]
    [InlineData(Source.DPad, Key.Left)]
    [InlineData(Source.DPad, Key.Up)]
    [InlineData(Source.Stick, Key.Right)]
    [InlineData(Source.Stick, Key.Down)]
    public void A_held_direction_steps_at_once_then_again_after_a_delay_then_at_a_faster_beat_until_let_go(Source source, Key way)
    {
        var (host, seen) = Listening();
        using var _ = host;
        host.Frame();
        var from = seen.Count;
        for (var i = 0; i < 60; i++) Hold(host, source, way);
        host.Pad(PadButtons.None);
        host.Frames(30);

        var frames = FramesOf(seen, from, way);
        var gaps = frames.Zip(frames.Skip(1), (a, b) => (b - a) * Step).ToArray();
        Assert.Equal(0, frames[0]);
        Assert.True(gaps.Length >= 3, $"only {frames.Count} steps in a second");
        Assert.Equal(GamepadInput.RepeatDelay, gaps[0], 1e-9);
        Assert.All(gaps.Skip(1), gap => Assert.Equal(GamepadInput.RepeatInterval, gap, 1e-9));
        Assert.True(GamepadInput.RepeatDelay > GamepadInput.RepeatInterval);
        // Nothing but that direction, and nothing after the release.
        Assert.All(seen.Skip(from), keys => Assert.All(keys, k => Assert.Equal(way, k)));
        Assert.True(frames[^1] < 60);

        // A fresh press steps at once again.
        var again = seen.Count;
        Hold(host, source, way);
        Assert.Equal([0], FramesOf(seen, again, way));
    }

    [Theory]
    [InlineData(0f, 0f, null)]
    [InlineData(0.45f, 0f, null)]
    [InlineData(0.55f, 0f, Key.Right)]
    [InlineData(-0.55f, 0.2f, Key.Left)]
    [InlineData(0.3f, -0.8f, Key.Up)]
    [InlineData(-0.1f, 0.9f, Key.Down)]
    [InlineData(0.45f, -0.45f, null)]
    [InlineData(0.6f, 0.58f, Key.Right)]
    public void The_stick_steps_only_past_its_dead_zone_and_along_its_stronger_axis(float x, float y, Key? expected)
    {
        var (host, seen) = Listening();
        using var _ = host;
        host.Frame();
        var from = seen.Count;
        host.Pad(PadButtons.None, new Vector2(x, y));

        Assert.Equal(expected is { } key ? [key] : [], seen[from]);
    }

    [Fact]
    public void A_stick_wobbling_about_the_dead_zone_steps_once_and_a_turn_to_another_way_steps_at_once()
    {
        var (host, seen) = Listening();
        using var _ = host;
        host.Frame();
        var from = seen.Count;
        // Well inside the repeat delay: only the first push steps.
        foreach (var x in new[] { 0.6f, 0.45f, 0.55f, 0.35f, 0.7f }) host.Pad(PadButtons.None, new Vector2(x, 0));
        Assert.Equal([0], FramesOf(seen, from, Key.Right));

        // Rolled round to down: that way steps at once, and right stops.
        host.Pad(PadButtons.None, new Vector2(0.2f, 0.8f));
        Assert.Equal([Key.Down], seen[^1]);

        // Back to rest, then out again: a new step.
        host.Pad(PadButtons.None, new Vector2(0.1f, 0.1f));
        host.Pad(PadButtons.None, new Vector2(0.6f, 0));
        Assert.Equal([Key.Right], seen[^1]);
    }

    [Fact]
    public void Every_pad_plays_on_its_own_and_a_pad_plugged_in_again_starts_afresh()
    {
        var (host, seen) = Listening();
        using var _ = host;
        host.Frame();

        // The fourth pad, first seen now, plays at once.
        host.Pad(PadButtons.A, pad: 3);
        Assert.Equal([Key.Enter], seen[^1]);

        // A hold on one pad is not let go by another pad's rest: one step inside the repeat delay.
        var from = seen.Count;
        for (var i = 0; i < 20; i++)
        {
            host.Engine.Gamepad.Report(0, default, host.Engine.Time.Now);
            host.Pad(PadButtons.Right, pad: 1);
        }
        Assert.Equal([0], FramesOf(seen, from, Key.Right));

        // Unplugged while held, plugged in again still held: a new press.
        host.Engine.Gamepad.Lost(1);
        host.Pad(PadButtons.Right, pad: 1);
        Assert.Equal([Key.Right], seen[^1]);
    }

    private sealed class KeyProbe(List<Key[]> seen) : Component
    {
        public override void Update() => seen.Add(Engine.Keyboard.Pressed.ToArray());
    }
}
