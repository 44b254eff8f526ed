/*
 * Checks that a gamepad can do what the keyboard does, on the board, in the pause panel and in the
 * menu. For board moves, Play runs one script by keyboard and again by D-pad or stick on the same
 * painted board, and the two outcomes must agree. The other tests tap buttons one by one and look
 * at panels, focus and game state after each step. Several wait one more frame before they look,
 * so that the change has taken effect.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Input;

public sealed class GamepadGameTests
{
    public enum Way { Keyboard, DPad, Stick }

    /// <summary>
    /// The fields are compared one by one in the test, because record equality compares arrays by
    /// reference and would call two equal pictures different.
    /// </summary>
    private sealed record Outcome(string[] Picture, int Score, string Counter, string[] Goals);

    /// <summary>
    /// Plays a script on a painted board: U D L R steps, A picks up or lets go (Space on the keyboard),
    /// '.' lets the board settle. Every press is held one frame and let go the next, whichever way.
    /// </summary>
    private static Outcome Play(Way way, string[] paint, string script)
    {
        using var game = Quiet(MakeLevel(5, 5, counter: 20, goals: [Goal("Purple", 9)]));
        game.Paint(paint);
        // Spaces only make the scripts easier to read and are skipped.
        foreach (var token in script.Where(c => c != ' '))
        {
            if (token == '.')
            {
                game.SettleFully();
                continue;
            }
            switch (way)
            {
                case Way.Keyboard:
                    // Any token other than U, D, L or R falls through to Space, and to A in the
                    // pad cases, so a mistyped letter acts as a pick-up rather than failing.
                    game.Host.PressKey(token switch { 'U' => Key.Up, 'D' => Key.Down, 'L' => Key.Left, 'R' => Key.Right, _ => Key.Space });
                    game.Host.Frame();
                    break;
                case Way.DPad:
                    game.Host.TapPad(token switch { 'U' => PadButtons.Up, 'D' => PadButtons.Down, 'L' => PadButtons.Left, 'R' => PadButtons.Right, _ => PadButtons.A });
                    break;
                case Way.Stick:
                    // On the last of the four pads, to show that any pad plays.
                    var stick = token switch { 'U' => new Vector2(0, -0.9f), 'D' => new Vector2(0, 0.9f), 'L' => new Vector2(-0.9f, 0), 'R' => new Vector2(0.9f, 0), _ => Vector2.Zero };
                    // The second call centres the stick and releases the button, so that two equal
                    // tokens in a row count as two presses.
                    game.Host.Pad(token == 'A' ? PadButtons.A : PadButtons.None, stick, pad: 3);
                    game.Host.Pad(PadButtons.None, pad: 3);
                    break;
            }
        }
        return new Outcome(game.Picture(), game.Score.score, game.CounterText(), game.GameGoalTexts());
    }

    /// <summary>
    /// Gives each script once per pad way, six rows in all. The counter starts at 20 and each
    /// script makes one counting move, hence 19. In the second script the cursor ends in the corner
    /// at 4 4, and the swap down brings the P to 4 3, beside the two already in that row.
    /// </summary>
    public static TheoryData<string, string[], string, string> Scripts()
    {
        var data = new TheoryData<string, string[], string, string>();
        foreach (var way in new[] { "DPad", "Stick" })
        {
            // The first step only shows the cursor (at the centre, 2 2); then up to the P and swap it up.
            data.Add(way, ["PPO..", "..P..", ".....", ".....", "....."], "U U A U .", "19");
            // Picked up and let go, pushed against the right edge, then a swap down at the corner.
            data.Add(way, ["....P", "..PPO", ".....", ".....", "....."], "R R R R A A U U U A D .", "19");
            // A swap that makes no run swings back and costs nothing; the cursor went with it, to 1 1.
            data.Add(way, ["PPO..", "..P..", ".....", ".....", "....."], "D D A L . U U R A U .", "19");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Moves_played_on_a_gamepad_leave_the_board_score_and_counter_the_same_keys_leave(string way, string[] paint, string script, string counter)
    {
        var keyboard = Play(Way.Keyboard, paint, script);
        Assert.Equal(counter, keyboard.Counter);
        // Without this, two runs in which nothing happened would agree and the comparison would
        // prove nothing.
        Assert.True(keyboard.Score > 0, "the keyboard's moves made no run");

        var pad = Play(Enum.Parse<Way>(way), paint, script);

        Assert.Equal(keyboard.Picture, pad.Picture);
        Assert.Equal((keyboard.Score, keyboard.Counter), (pad.Score, pad.Counter));
        Assert.Equal(keyboard.Goals, pad.Goals);
    }

    [Fact]
    public void Start_pauses_and_resumes_and_B_closes_the_pause_panel_but_never_opens_it()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var panel = game.Find("Pause Panel");
        var keys = game.Engine.FindSingle<KeyboardControl>()!;

        // B is tried first on a running board, where it must leave both the panel and the state
        // alone.
        game.Host.TapPad(PadButtons.B);
        game.Host.Frame();
        Assert.False(panel.Shown);
        Assert.Equal(GameState.move, game.Board.currentState);

        game.Host.TapPad(PadButtons.Start);
        game.Host.Frame();
        Assert.True(panel.Shown);
        Assert.Equal(GameState.pause, game.Board.currentState);
        Assert.Equal("Resume Button", keys.Focused!.Name);

        game.Host.TapPad(PadButtons.Start);
        game.Host.Frame();
        Assert.False(panel.Shown);
        Assert.Equal(GameState.move, game.Board.currentState);

        // Pauses again so that B, rather than a second Start, has an open panel to close.
        game.Host.TapPad(PadButtons.Start);
        game.Host.TapPad(PadButtons.B);
        game.Host.Frame();
        Assert.False(panel.Shown);
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.True(keys.FocusOnBoard);
    }

    [Fact]
    public void B_lets_go_of_a_picked_up_piece_where_Escape_would_pause()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var selection = game.Engine.FindSingle<PieceSelection>()!;
        var keys = game.Engine.FindSingle<KeyboardControl>()!;
        var before = game.Picture();

        // The first step only shows the cursor at the centre, so A picks up the piece at 2 2 and
        // not the one above it.
        game.Host.TapPad(PadButtons.Up);
        game.Host.TapPad(PadButtons.A);
        Assert.Same(game.Board.allDots[2, 2], selection.Selected);

        game.Host.TapPad(PadButtons.B);
        Assert.Null(selection.Selected);
        // With nothing held, this step must move the cursor to 3 2 instead of swapping. The 30
        // frames give a mistaken swap time to show in the picture.
        game.Host.TapPad(PadButtons.Right);
        game.Host.Frames(30);

        Assert.Equal((3, 2), keys.Cursor);
        Assert.Equal(before, game.Picture());
        Assert.False(game.Find("Pause Panel").Shown);
        Assert.Equal(GameState.move, game.Board.currentState);
    }
}

public sealed class GamepadMenuTests
{
    [Fact]
    public void In_the_menu_A_presses_B_goes_back_as_Escape_does_and_Start_does_nothing()
    {
        using var menu = MenuHarness.Start(9, MenuHarness.SaveWith(1));
        var keys = menu.Engine.FindSingle<KeyboardControl>()!;
        menu.Host.Frame();

        // Neither button may leave the start panel, which has nothing behind it to go back to.
        menu.Host.TapPad(PadButtons.Start);
        menu.Host.TapPad(PadButtons.B);
        Assert.True(menu.Find("Start Panel").Shown);
        Assert.False(menu.Find("Level Panel").Shown);

        menu.Host.TapPad(PadButtons.A);
        Assert.True(menu.Find("Level Panel").Shown);
        menu.Host.Frame();
        // Down goes from the Home button to level 1, and Right from there to level 2.
        menu.Host.TapPad(PadButtons.Down);
        menu.Host.TapPad(PadButtons.Right);
        Assert.Equal("Level 2", keys.Focused!.Name);
        Assert.True(menu.Find("Keyboard Focus").Shown);

        menu.Host.TapPad(PadButtons.A);
        Assert.True(menu.ConfirmObject.Shown);
        // Start must neither accept nor close the offer; only the B that follows takes it away.
        menu.Host.TapPad(PadButtons.Start);
        Assert.True(menu.ConfirmObject.Shown);
        menu.Host.TapPad(PadButtons.B);
        Assert.False(menu.ConfirmObject.Shown);
        // The focus is read a frame after the offer closes, once it is back on the level that was
        // offered.
        menu.Host.Frame();
        Assert.Equal("Level 2", keys.Focused!.Name);

        menu.Host.TapPad(PadButtons.B);
        Assert.True(menu.Find("Start Panel").Shown);
    }
}
