/*
 * Feeds gamepad states to a headless engine and checks the result at three levels: the keys each
 * frame sees, moves on a painted board, and panels in the menu. At the key level a probe component
 * adds one entry to a list per frame; a test notes the list's length as a mark, reports pad states
 * and reads what came after the mark. At the board level one script is played by keyboard and
 * again by pad, and the two outcomes must match. The remaining tests tap buttons and then read
 * panels, focus and board state, so the order of taps and frames matters.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Engine.Input;

/// <summary>How a gamepad's state, read once a frame, turns into the key presses the game reads.</summary>
public sealed class GamepadInputTests
{
    /// <summary>
    /// Seconds per frame, used to turn a gap counted in frames into seconds. It must match the time
    /// the host advances in a frame, or the repeat checks fail.
    /// </summary>
    private const double Step = 1.0 / 60.0;

    /// <summary>A host whose scene writes down the keys of every frame.</summary>
    private static (HeadlessHost Host, List<Key[]> Seen) Listening()
    {
        var host = new HeadlessHost();
        var seen = new List<Key[]>();
        // The probe is handed the same list that is returned, so the list keeps growing as the
        // test runs frames. Tests run one frame before taking their mark, which keeps start-up
        // entries out of the count.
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
            // A key that came twice in one frame adds its index twice, so a result of [0] proves
            // one press and not just one frame. With from = 1 and Right in entry 1 once and entry
            // 3 twice, the result is [0, 2, 2].
            frames.AddRange(seen[i].Where(k => k == key).Select(_ => i - from));
        }
        return frames;
    }

    /// <summary>
    /// Unlike a direction, a held button must not repeat: sixty frames of holding and the release
    /// after them give a single key.
    /// </summary>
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
        // Rules out stray keys in any frame after the mark, the release included. Empty frames
        // pass this check, so the one above is still needed to show that the key came at all.
        Assert.All(seen.Skip(from), keys => Assert.All(keys, k => Assert.Equal(key, k)));
    }

    public enum Source { DPad, Stick }

    /// <summary>
    /// Reports one frame of a held direction, so a caller repeats it to keep holding. The last arm
    /// of both switches stands for Down, and any key other than the four directions would end there
    /// too.
    /// </summary>
    private static void Hold(HeadlessHost host, Source source, Key way, int pad = 0)
    {
        if (source == Source.DPad)
        {
            host.Pad(way switch { Key.Left => PadButtons.Left, Key.Right => PadButtons.Right, Key.Up => PadButtons.Up, _ => PadButtons.Down }, pad: pad);
            return;
        }
        // Up is negative y on the stick. The push is full length along one axis, well clear of the
        // dead zone.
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
        // Pairs each step with the next one. Steps in frames 0, 24 and 30, for example, would give
        // gaps of 0.4 and 0.1 seconds.
        var gaps = frames.Zip(frames.Skip(1), (a, b) => (b - a) * Step).ToArray();
        Assert.Equal(0, frames[0]);
        // Three gaps are the least that show the beat: the first is the delay, and two more must
        // agree with the interval.
        Assert.True(gaps.Length >= 3, $"only {frames.Count} steps in a second");
        // The tolerance is far below one frame, so the delay and the interval must each be a whole
        // number of frames. A value that falls between two frames would fail here.
        Assert.Equal(GamepadInput.RepeatDelay, gaps[0], 1e-9);
        Assert.All(gaps.Skip(1), gap => Assert.Equal(GamepadInput.RepeatInterval, gap, 1e-9));
        Assert.True(GamepadInput.RepeatDelay > GamepadInput.RepeatInterval);
        // Nothing but that direction, and nothing after the release.
        Assert.All(seen.Skip(from), keys => Assert.All(keys, k => Assert.Equal(way, k)));
        // Frames 0 to 59 are the holds and frame 60 is the release, so the last step must come
        // before 60.
        Assert.True(frames[^1] < 60);

        // A fresh press steps at once again.
        var again = seen.Count;
        Hold(host, source, way);
        Assert.Equal([0], FramesOf(seen, again, way));
    }

    /// <summary>
    /// The rows put the start of a push between 0.45 and 0.55, measured on each axis and not on the
    /// stick's length: (0.45, -0.45) is about 0.64 long and still gives nothing. When both axes are
    /// past it, as in (0.6, 0.58), the larger one decides and a single key comes.
    /// </summary>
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

    /// <summary>
    /// Letting go needs a smaller value than pushing does. 0.45 would not start a step, yet neither
    /// it nor 0.35 ends the hold, since the 0.7 that follows gives no new step; (0.1, 0.1) does end
    /// it.
    /// </summary>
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
            // Report hands over pad 0's rest without running a frame, and the Pad call below then
            // runs the frame with pad 1 held. If the pads shared one state, the rest would end the
            // hold each round and Right would step again and again.
            host.Engine.Gamepad.Report(0, default, host.Engine.Time.Now);
            host.Pad(PadButtons.Right, pad: 1);
        }
        Assert.Equal([0], FramesOf(seen, from, Key.Right));

        // Unplugged while held, plugged in again still held: a new press.
        host.Engine.Gamepad.Lost(1);
        // The report is the same as in the loop, so without the loss it would merely carry the
        // hold on.
        host.Pad(PadButtons.Right, pad: 1);
        Assert.Equal([Key.Right], seen[^1]);
    }

    private sealed class KeyProbe(List<Key[]> seen) : Component
    {
        /// <summary>
        /// Adds an entry even when no key came, which keeps list positions equal to frame counts.
        /// The array is a copy, so later frames cannot alter it.
        /// </summary>
        public override void Update() => seen.Add(Engine.Keyboard.Pressed.ToArray());
    }
}

/// <summary>
/// Checks that the pad reaches the board through the same moves as the keyboard, and how Start and
/// B act on pausing and on a picked-up piece.
/// </summary>
public sealed class GamepadGameTests
{
    public enum Way { Keyboard, DPad, Stick }

    /// <summary>
    /// What a finished script leaves behind. The test compares it member by member, because record
    /// equality would compare the arrays by reference.
    /// </summary>
    private sealed record Outcome(string[] Picture, int Score, string Counter, string[] Goals);

    /// <summary>
    /// Plays a script on a painted board: U D L R steps, A picks up or lets go (Space on the keyboard),
    /// '.' lets the board settle. Every press is held one frame and let go the next, whichever way.
    /// </summary>
    private static Outcome Play(Way way, string[] paint, string script)
    {
        // The counter starts at 20, so a script with one counted swap ends at 19.
        using var game = Quiet(MakeLevel(5, 5, counter: 20, goals: [Goal("Purple", 9)]));
        game.Paint(paint);
        foreach (var token in script.Where(c => c != ' '))
        {
            if (token == '.')
            {
                // Lets swaps and falls finish before the next step is played or the outcome is
                // read; each script ends with this token for that reason.
                game.SettleFully();
                continue;
            }
            switch (way)
            {
                case Way.Keyboard:
                    game.Host.PressKey(token switch { 'U' => Key.Up, 'D' => Key.Down, 'L' => Key.Left, 'R' => Key.Right, _ => Key.Space });
                    game.Host.Frame();
                    break;
                case Way.DPad:
                    game.Host.TapPad(token switch { 'U' => PadButtons.Up, 'D' => PadButtons.Down, 'L' => PadButtons.Left, 'R' => PadButtons.Right, _ => PadButtons.A });
                    break;
                case Way.Stick:
                    // On the last of the four pads, to show that any pad plays.
                    var stick = token switch { 'U' => new Vector2(0, -0.9f), 'D' => new Vector2(0, 0.9f), 'L' => new Vector2(-0.9f, 0), 'R' => new Vector2(0.9f, 0), _ => Vector2.Zero };
                    // A is sent with the stick at rest, and a direction with no button, so each
                    // token gives one input.
                    game.Host.Pad(token == 'A' ? PadButtons.A : PadButtons.None, stick, pad: 3);
                    // The rest frame ends the push. Without it "R R" would be one long hold and
                    // step once instead of twice.
                    game.Host.Pad(PadButtons.None, pad: 3);
                    break;
            }
        }
        return new Outcome(game.Picture(), game.Score.score, game.CounterText(), game.GameGoalTexts());
    }

    public static TheoryData<string, string[], string, string> Scripts()
    {
        // Cells are x from the left and y from the bottom, so the top painted row is y = 4. In the
        // first script the second U moves from 2 2 to 2 3, the lone P; A picks it up and the last
        // U swaps it into 2 4, which completes PPP.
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
        // The keyboard run is checked on its own first, so that two games in which nothing
        // happened cannot pass as equal.
        Assert.Equal(counter, keyboard.Counter);
        Assert.True(keyboard.Score > 0, "the keyboard's moves made no run");

        var pad = Play(Enum.Parse<Way>(way), paint, script);

        // Holds only if both games fill emptied cells alike, even though the two ways may take
        // different numbers of frames.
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

        // With the board in play and nothing picked up, B must change nothing.
        game.Host.TapPad(PadButtons.B);
        game.Host.Frame();
        Assert.False(panel.Shown);
        Assert.Equal(GameState.move, game.Board.currentState);

        game.Host.TapPad(PadButtons.Start);
        game.Host.Frame();
        Assert.True(panel.Shown);
        Assert.Equal(GameState.pause, game.Board.currentState);
        // Opening the panel moves the focus to its resume button; closing it must hand the focus
        // back to the board, as checked at the end.
        Assert.Equal("Resume Button", keys.Focused!.Name);

        game.Host.TapPad(PadButtons.Start);
        game.Host.Frame();
        Assert.False(panel.Shown);
        Assert.Equal(GameState.move, game.Board.currentState);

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

        // The first step only shows the cursor at the centre, so A picks up the piece at 2 2.
        game.Host.TapPad(PadButtons.Up);
        game.Host.TapPad(PadButtons.A);
        Assert.Same(game.Board.allDots[2, 2], selection.Selected);

        game.Host.TapPad(PadButtons.B);
        Assert.Null(selection.Selected);
        // With the piece still held this step would be a swap. Now it just moves the cursor to 3 2
        // and leaves the picture as it was.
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

        // On the start panel there is nothing to go back to, so neither button may change it.
        menu.Host.TapPad(PadButtons.Start);
        menu.Host.TapPad(PadButtons.B);
        Assert.True(menu.Find("Start Panel").Shown);
        Assert.False(menu.Find("Level Panel").Shown);

        // A works here without a direction being stepped first.
        menu.Host.TapPad(PadButtons.A);
        Assert.True(menu.Find("Level Panel").Shown);
        menu.Host.Frame();
        menu.Host.TapPad(PadButtons.Down);
        menu.Host.TapPad(PadButtons.Right);
        Assert.Equal("Level 2", keys.Focused!.Name);
        Assert.True(menu.Find("Keyboard Focus").Shown);

        menu.Host.TapPad(PadButtons.A);
        Assert.True(menu.ConfirmObject.Shown);
        menu.Host.TapPad(PadButtons.Start);
        Assert.True(menu.ConfirmObject.Shown);
        // B closes one layer at a time: first the confirm panel, with the focus back on the level
        // it was opened from, then the level panel.
        menu.Host.TapPad(PadButtons.B);
        Assert.False(menu.ConfirmObject.Shown);
        menu.Host.Frame();
        Assert.Equal("Level 2", keys.Focused!.Name);

        menu.Host.TapPad(PadButtons.B);
        Assert.True(menu.Find("Start Panel").Shown);
    }
}
