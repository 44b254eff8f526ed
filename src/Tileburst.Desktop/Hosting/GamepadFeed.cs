using System.Numerics;
using Raylib_cs;
using Tileburst.Engine;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// Reads every gamepad raylib sees, once a frame, and hands its state to the game's gamepad input,
/// which makes key presses of it. A pad plugged in mid-game is read from the next frame; with none
/// there this is a few look-ups a frame and says nothing.
/// </summary>
public static class GamepadFeed
{
    private static readonly (GamepadButton Ray, PadButtons Pad)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, PadButtons.Up),
        (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left),
        (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.A),
        (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
    ];

    public static void Feed(GameEngine engine)
    {
        // A game in the background takes no notice of a pad meant for another window; what is held
        // stays as it was, so coming back does not count a held button again.
        if (!Raylib.IsWindowFocused()) return;
        for (var pad = 0; pad < GamepadInput.MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                engine.Gamepad.Lost(pad);
                continue;
            }
            var held = PadButtons.None;
            foreach (var (ray, button) in Buttons)
            {
                if (Raylib.IsGamepadButtonDown(pad, ray)) held |= button;
            }
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            engine.Gamepad.Report(pad, new PadState(held, stick), engine.Time.Now);
        }
    }
}
