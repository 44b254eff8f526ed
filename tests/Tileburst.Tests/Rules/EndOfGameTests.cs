/*
 * Plays short games to their end, by moves, by seconds or by reaching the goals, and checks the
 * counter, the end panels, the board state and the saved unlocks. A typical test builds levels
 * with a tight limit or a small goal, starts play, paints a known board, swipes three in a row and
 * lets the cascade settle. Tests that press an OK button first register a save record and a menu
 * scene, since the press writes to the one and loads the other.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Tests.Game;
using static Tileburst.Tests.Game.GameHarness;
using static Tileburst.Tests.Rules.RuleSteps;

namespace Tileburst.Tests.Rules;

public class EndOfGameTests
{
    [Fact]
    public void Only_a_swap_that_makes_a_match_costs_a_move()
    {
        using var game = Start(levels: MakeLevel(5, 5, counter: 10));
        game.StartPlay();
        Assert.Equal("10", game.CounterText());
        Assert.True(game.Find("Moves Label").Shown);
        Assert.False(game.Find("Time Label").Shown);

        game.PaintQuiet();
        // This swap makes no match, so the pieces return and the counter must still read 10 once
        // all is at rest.
        game.Swipe(0, 0, 1, 0);
        game.Settle();
        Assert.Equal("10", game.CounterText());
        // The text and the value behind it are checked separately, as a label could be left out of
        // date.
        Assert.Equal(10, game.EndGame().currentCounterValue);

        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.Equal("9", game.CounterText());
    }

    [Fact]
    public void The_last_move_completing_the_goals_shows_the_loss_and_the_win_panel_on_top_of_it()
    {
        // With one move left and three purple pieces to collect, a single swipe uses up the limit
        // and completes the goals together.
        var level = MakeLevel(5, 5, counter: 1, goals: [Goal("Purple", 3)]);
        // Both hooks must run before the scene loads. The second level gives the win something to
        // unlock: index 1, after the played index 0.
        using var game = Start(levels: [level, MakeLevel(5, 5)], beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); });
        game.StartPlay();
        game.PaintQuiet();

        game.SwipeThreeInTopRow();
        // Stops right after the pass, while the board still says win. Once a cascade has settled,
        // the state is back at move, as other tests here show.
        game.RunUntilPass();
        Assert.True(game.LossPanel().Shown);
        Assert.True(game.WinPanel().Shown);
        Assert.Equal(GameState.win, game.Board.currentState);
        Assert.Equal("0", game.CounterText());
        var fade = game.Find("Fade Panel").GetComponent<Animator>()!;
        Assert.False(fade.GetBool("Out"));
        Assert.True(fade.GetBool("GameOver"));

        // Both OK buttons lie on the same spot; the win panel's takes the press.
        game.Settle();
        var ok = game.WinPanel().OkButton();
        Assert.Equal(ok.Position, game.LossPanel().OkButton().Position);
        // The two buttons share a position, so the hit test alone decides which one a click
        // reaches.
        Assert.Same(ok, game.Engine.HitTest(new Vector2(ok.Position.X, ok.Position.Y), Vector2.Zero));
        var unlocked = game.SaveRecord().saveData.isActive;
        Assert.False(unlocked[1]);
        game.Host.Click(ok);
        Assert.True(game.SaveRecord().saveData.isActive[1]);
    }

    /// <summary>
    /// The middle case covers the singular: a limit of 1 reads "1 move".
    /// </summary>
    [Theory]
    [InlineData(GameType.Moves, 20, "Beat it in 20 moves")]
    [InlineData(GameType.Moves, 1, "Beat it in 1 move")]
    [InlineData(GameType.Time, 60, "Beat it in 60 seconds")]
    public void The_information_panel_names_the_level_and_its_limit(GameType type, int limit, string text)
    {
        var levels = Enumerable.Range(0, 3).Select(_ => MakeLevel(5, 5, gameType: type, counter: limit)).ToArray();
        // Level numbers count from 0 inside and from 1 on screen, so 2 is shown as "Level 3".
        using var game = Start(currentLevel: 2, levels: levels);
        Assert.Equal("Level 3", game.Find("Level Title").GetComponent<UiText>()!.Text);
        Assert.Equal(text, game.Find("Limit").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Play_starts_one_second_after_the_information_panels_button()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        // 1/64 is an exact binary fraction, so 64 steps add up to one second without rounding
        // error.
        game.Host.Step = 1.0 / 64;
        game.Host.Frames(2);
        var fade = game.Find("Fade Panel").GetComponent<Animator>()!;
        var info = game.Find("Level Info").GetComponent<Animator>()!;

        game.Host.Click(game.Find("Play Button"));
        var pressed = game.Engine.Time.Now;
        Assert.True(fade.GetBool("Out"));
        Assert.True(info.GetBool("Out"));
        // Runs to one step short of a full second after the press, where the board must still be
        // paused. The next frame completes the second and frees it. The tolerance keeps a tiny
        // difference in the clock from costing an extra frame.
        Assert.True(game.Host.RunUntil(() => game.Engine.Time.Now >= pressed + 1 - 1.0 / 64 - GameClock.Tolerance));
        Assert.Equal(GameState.pause, game.Board.currentState);
        game.Host.Frame();
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Fact]
    public void Running_out_of_seconds_loses_and_the_idle_board_stays_lost()
    {
        using var game = Start(levels: MakeLevel(5, 5, gameType: GameType.Time, counter: 2));
        game.StartPlay();
        // One second more than the limit, so the test does not hang on the exact frame of the
        // loss.
        game.Host.Seconds(3);
        Assert.True(game.LossPanel().Shown);
        Assert.False(game.WinPanel().Shown);
        Assert.Equal(GameState.lose, game.Board.currentState);
        Assert.True(game.Find("Fade Panel").GetComponent<Animator>()!.GetBool("GameOver"));
        // No cascade is running when the time runs out, so nothing sets the board back to move,
        // and the counter must stop at 0.
        game.Host.Seconds(5);
        Assert.Equal("0", game.CounterText());
        Assert.Equal(GameState.lose, game.Board.currentState);
    }

    [Fact]
    public void A_time_limit_shows_in_full_until_play_starts_then_counts_seconds_except_while_paused()
    {
        using var game = Start(levels: MakeLevel(5, 5, gameType: GameType.Time, counter: 60));
        // Steps of 1/64 s add up exactly in single precision, so whole seconds end on frame boundaries.
        game.Host.Step = 1.0 / 64;
        Assert.Equal("60", game.CounterText());
        Assert.True(game.Find("Time Label").Shown);
        Assert.False(game.Find("Moves Label").Shown);
        game.Host.Seconds(3);
        Assert.Equal("60", game.CounterText());

        game.StartPlay();
        // Starting play takes time as well, but the count begins only once the board is free, so
        // the full 60 still shows.
        Assert.Equal("60", game.CounterText());
        game.Host.Seconds(1);
        Assert.Equal("59", game.CounterText());

        game.Host.Click(game.Find("Pause Button"));
        Assert.Equal(GameState.pause, game.Board.currentState);
        // Five seconds under the pause must cost nothing: 59 before and 59 after.
        game.Host.Seconds(5);
        Assert.Equal("59", game.CounterText());
        game.Host.Click(game.Find("Resume Button"));
        Assert.Equal(GameState.move, game.Board.currentState);

        // A long frame counts one second, not two, and the overrun is not carried on.
        game.Host.Frame(2.5);
        // From 59, two frames of 2.5 s lead to 58 and 57. Had the overrun been carried on, the
        // five seconds would have brought the counter down to 54.
        Assert.Equal("58", game.CounterText());
        game.Host.Frame(2.5);
        Assert.Equal("57", game.CounterText());
        game.Host.Seconds(1);
        Assert.Equal("56", game.CounterText());
    }

    [Fact]
    public void Winning_with_seconds_left_shows_zero_and_stops_the_clock_without_a_loss()
    {
        // The goals are met within a few seconds of the 60, so the zero seen below comes from
        // winning and not from the clock.
        using var game = Quiet(MakeLevel(5, 5, gameType: GameType.Time, counter: 60, goals: [Goal("Purple", 3)]));
        game.SwipeThreeInTopRow();
        game.RunUntilPass();
        Assert.True(game.WinPanel().Shown);
        Assert.Equal("0", game.CounterText());

        game.Settle();
        // Five more seconds give a clock that was still running the chance to go below zero or
        // bring up the loss panel.
        game.Host.Seconds(5);
        Assert.Equal("0", game.CounterText());
        Assert.Equal(0, game.EndGame().currentCounterValue);
        Assert.False(game.LossPanel().Shown);
        // A win does not hold the board state for good: after the cascade it is move again,
        // although the panel is still up.
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Fact]
    public void The_win_panels_OK_unlocks_the_next_level_and_saves_before_the_scene_changes()
    {
        // Null means the menu was never loaded, which would otherwise look like a level left
        // locked. The -1 below does the same for the save count.
        bool? unlockedAtLoad = null;
        var savedAtLoad = -1;
        void Setup(GameEngine engine)
        {
            WithSaveRecord(engine);
            // The menu is replaced by a probe that records the unlock and the save count at the
            // moment the scene loads. Checking after the click alone could not prove the order.
            engine.RegisterScene(TileburstGame.MenuSceneName, _ =>
            {
                unlockedAtLoad = GameData.Retained(engine)!.saveData.isActive[5];
                savedAtLoad = engine.Log.Count("Saved");
            });
        }
        var levels = Enumerable.Range(0, 6).Select(_ => MakeLevel(5, 5, goals: [Goal("Purple", 3)])).ToArray();
        // Level index 4 is played, so index 5 is the one to unlock.
        using var game = Start(currentLevel: 4, beforeLoad: Setup, levels: levels);
        Assert.Equal(4, game.Board.level);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        var record = game.SaveRecord();
        Assert.False(record.saveData.isActive[5]);
        var savedBefore = game.Engine.Log.Count("Saved");

        game.Host.Click(game.WinPanel().OkButton());

        Assert.Equal(TileburstGame.MenuSceneName, game.Engine.CurrentScene!.Name);
        Assert.True(unlockedAtLoad);
        // Exactly one save more than before the click, and already done when the menu loads.
        Assert.Equal(savedBefore + 1, savedAtLoad);
        // Flush comes before the file is read, so that the save is on disk in full. If decoding
        // fails, the reported problem becomes the test's message.
        record.Flush();
        Assert.True(SaveFileDecoder.TryDecode(File.ReadAllBytes(record.SavePath), out var onDisk, out var problem), problem);
        Assert.True(onDisk.isActive[5]);
        Assert.False(onDisk.isActive[6]);
    }

    /// <summary>
    /// The record starts with five entries, the third of them false. Winning level 1 sets index 2,
    /// so all five are true. Winning level 4 needs index 5, so the record grows to six. Winning
    /// level 50 would need index 51, beyond the single level, and the record stays as it was.
    /// </summary>
    [Theory]
    [InlineData(1, 6, new[] { true, true, true, true, true })]
    // A short record grows to hold every shipped level; an entry beyond them all is skipped.
    [InlineData(4, 6, new[] { true, true, false, true, true, true })]
    [InlineData(50, 1, new[] { true, true, false, true, true })]
    public void The_win_panels_OK_grows_a_short_save_record_to_the_shipped_levels_without_crashing(int currentLevel, int levelCount, bool[] expected)
    {
        // Level 50 of a one-level world is played on the scene's own board, which no goal holds back.
        var levels = Enumerable.Range(0, levelCount).Select(_ => MakeLevel(5, 5, goals: [Goal("Purple", 3)])).ToArray();
        using var game = Start(currentLevel: currentLevel, beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); }, levels: levels);
        var record = game.SaveRecord();
        // Replaces the record before play starts, so the OK button meets an array shorter than the
        // list of levels.
        record.saveData.isActive = [true, true, false, true, true];
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.True(game.WinPanel().Shown);

        game.Host.Click(game.WinPanel().OkButton());

        Assert.Equal(expected, record.saveData.isActive);
        Assert.Equal(TileburstGame.MenuSceneName, game.Engine.CurrentScene!.Name);
    }

    [Fact]
    public void The_loss_panels_OK_leaves_the_scene_and_saves_nothing()
    {
        // The goal asks for five orange pieces, so the single move is spent without reaching it.
        var level = MakeLevel(5, 5, counter: 1, goals: [Goal("Orange", 5)]);
        using var game = Start(levels: [level, MakeLevel(5, 5)], beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); });
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.True(game.LossPanel().Shown);
        Assert.False(game.WinPanel().Shown);
        var saved = game.Engine.Log.Count("Saved");
        // A copy, because a change made in place would otherwise alter both sides of the
        // comparison below.
        var unlocked = (bool[])game.SaveRecord().saveData.isActive.Clone();

        game.Host.Click(game.LossPanel().OkButton());
        // A few extra frames, so that a save coming shortly after the scene change would be
        // counted too.
        game.Host.Frames(5);

        Assert.Equal(TileburstGame.MenuSceneName, game.Engine.CurrentScene!.Name);
        Assert.Equal(saved, game.Engine.Log.Count("Saved"));
        Assert.Equal(unlocked, game.SaveRecord().saveData.isActive);
    }

    /// <summary>
    /// Both outcomes are tried at a corner cell and at a cell of row 3, which lie under different
    /// panels.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(true, 1, 3)]
    [InlineData(false, 0, 0)]
    [InlineData(false, 1, 3)]
    public void While_an_end_panel_shows_a_swipe_on_the_board_reaches_no_piece(bool win, int column, int row)
    {
        // With 99 moves the limit cannot interfere with the win; with one move the unmet orange
        // goal brings the loss.
        var level = MakeLevel(5, 5, counter: win ? 99 : 1, goals: [Goal(win ? "Purple" : "Orange", 3)]);
        using var game = Quiet(level);
        game.SwipeThreeInTopRow();
        game.Settle();
        var panel = win ? game.WinPanel() : game.LossPanel();
        Assert.True(panel.Shown);
        // The board state would accept a swipe at this point, so it is the panels in front that
        // have to stop it.
        Assert.Equal(GameState.move, game.Board.currentState);

        // The end panel covers the middle of the board, the fade panel behind it the rest.
        var at = new Vector2(column, row);
        // The hit test takes the same point twice, in canvas and in world coordinates, since
        // panels and pieces lie in different spaces.
        var hit = game.Engine.HitTest(game.Engine.MainCamera!.WorldToCanvas(at), at);
        Assert.Equal(row == 3 ? panel.Name : "Fade Panel", hit?.Name);
        // The cascade has changed the board, so it is painted again before the cell is remembered
        // and swiped.
        game.PaintQuiet();
        var piece = game.Piece(column, row);
        game.Swipe(column, row, 1, 0);
        Assert.Equal((column, row), (piece.column, piece.row));
        // Not even the press got through: a swipe that reached a piece would have set the current
        // dot, even at an edge.
        Assert.Null(game.Board.currentDot);
        Assert.Equal(GameState.move, game.Board.currentState);
    }
}
