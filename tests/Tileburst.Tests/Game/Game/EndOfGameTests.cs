/*
 * Plays levels to their end and checks when a win or loss is declared, what the panels show and
 * what leaving them saves. The rule behind most tests is that a spent limit does not end the game
 * at once: the running swap or cascade finishes first, and its result decides. Tests paint known
 * pieces over a quiet board, swipe, and then either settle the board or use WatchTheEnd to record
 * each frame for checks on order. The later tests cover the clock, unlocking and saving, and input
 * while a panel is open.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Game;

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

        // On the quiet board this swap makes no run, so it swings back. Both the label and the
        // value behind it must stay at 10.
        game.PaintQuiet();
        game.Swipe(0, 0, 1, 0);
        game.Settle();
        Assert.Equal("10", game.CounterText());
        Assert.Equal(10, game.EndGame().currentCounterValue);

        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.Equal("9", game.CounterText());
    }

    /// <summary>
    /// Paints a swap whose Orange column bursts first and whose collapse then drops a Purple onto two
    /// others: the Purple run bursts on the second pass. Swipes it.
    /// </summary>
    private static void SwipeForPurpleOnTheSecondPass(GameHarness game)
    {
        // Rows are written top first. The swipe moves the Orange at (3, 2) to (2, 2), above those
        // at (2, 1) and (2, 0). Once these three burst, the Purple at (2, 3) falls to (2, 0),
        // beside (0, 0) and (1, 0).
        game.Paint(".....", "..P..", "...O.", "..O..", "PPO..");
        game.Swipe(3, 2, -1, 0);
    }

    /// <summary>What every frame of the end showed, from the swipe until the board has settled and a second more.</summary>
    private sealed record EndFrame(bool Pending, bool LossShown, bool WinShown, GameState State, string Score);

    /// <summary>
    /// Call it straight after a swipe: a board already at rest would count as settled in the first
    /// frame. Settling at index 100, for example, records frames up to index 159. If the scene
    /// changes, the list ends early and the check for settling is skipped.
    /// </summary>
    private static List<EndFrame> WatchTheEnd(GameHarness game, Action? eachFrame = null)
    {
        var frames = new List<EndFrame>();
        var board = game.Board;
        var settledAt = -1;
        // The cap of 1200 frames turns a board that never settles into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 1200 && (settledAt < 0 || i < settledAt + 60); i++)
        {
            // Runs before the frame, so it sees what the previous frame left, and input it pushes
            // is there for the coming one.
            eachFrame?.Invoke();
            game.Host.Frame();
            // A panel's button left the scene: nothing more to watch.
            if (game.Engine.CurrentScene?.Name != TileburstGame.GameSceneName) return frames;
            // The text is read while the panel is still hidden too, so a test can tell what it
            // says in the very frame it opens.
            var score = game.LossPanel().FindChild("Score")!.GetComponent<UiText>()!.Text;
            frames.Add(new EndFrame(!board.NothingPending, game.LossPanel().Shown, game.WinPanel().Shown, board.currentState, score));
            if (settledAt < 0 && !frames[^1].Pending) settledAt = i;
        }
        Assert.True(settledAt >= 0, "the board never settled");
        return frames;
    }

    [Fact]
    public void The_last_move_whose_cascade_meets_the_goal_on_its_second_pass_wins_and_no_loss_panel_ever_shows()
    {
        // With a single move and a Purple goal, the first pass spends the limit without touching
        // the goal. Ending at that point would be a loss.
        var level = MakeLevel(5, 5, counter: 1, goals: [Goal("Purple", 3)]);
        // The second level gives the win something to unlock, and the menu scene gives the OK
        // button somewhere to go.
        using var game = Start(levels: [level, MakeLevel(5, 5)], beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); });
        game.StartPlay();
        game.PaintQuiet();
        // Counting has to begin before the swipe. The result is a function that returns the count
        // so far.
        var passes = game.CountPasses();

        SwipeForPurpleOnTheSecondPass(game);
        var frames = WatchTheEnd(game);

        // Guards the scenario: with a single pass the test would say nothing about waiting for a
        // cascade.
        Assert.True(passes() >= 2);
        Assert.All(frames, f => Assert.False(f.LossShown));
        // The player never gets the board back: no frame in which a swipe would be taken.
        Assert.All(frames, f => Assert.NotEqual(GameState.move, f.State));
        // The win panel opens with the board settled, and stays.
        var opened = frames.FindIndex(f => f.WinShown);
        // FindIndex gives -1 when the panel never opened. Index 0 is refused too, because the
        // frame before the opening is examined below.
        Assert.True(opened > 0);
        Assert.False(frames[opened].Pending);
        Assert.True(frames[opened - 1].Pending);
        Assert.All(frames.Skip(opened), f => Assert.True(f.WinShown && f.State == GameState.win));
        Assert.Equal("0", game.CounterText());
        Assert.Equal(["3/3"], game.GameGoalTexts());
        Assert.Equal(EndPanelSummary.LastMove, game.WinPanel().FindChild("Left")!.GetComponent<UiText>()!.Text);

        game.Host.Click(game.WinPanel().OkButton());
        // Index 1 is the level after the one just won, as levels count from 0.
        Assert.True(game.SaveRecord().saveData.isActive[1]);
    }

    [Fact]
    public void The_last_move_whose_cascade_misses_the_goal_loses_once_settled_and_the_lose_noise_follows_its_pops()
    {
        // The swap bursts three Oranges, two short of the five asked for, and the second pass
        // bursts Purples.
        var level = MakeLevel(5, 5, counter: 1, goals: [Goal("Orange", 5)]);
        using var game = Quiet(level);
        game.Host.Sounds.Clear();

        SwipeForPurpleOnTheSecondPass(game);
        var frames = WatchTheEnd(game);

        var opened = frames.FindIndex(f => f.LossShown);
        Assert.True(opened > 0);
        // Together with the next check this fixes the moment: the panel opens in the first settled
        // frame, neither earlier nor later.
        Assert.All(frames.Take(opened), f => Assert.True(f.Pending));
        Assert.False(frames[opened].Pending);
        Assert.All(frames, f => Assert.False(f.WinShown));
        Assert.All(frames, f => Assert.NotEqual(GameState.move, f.State));
        Assert.All(frames.Skip(opened), f => Assert.Equal(GameState.lose, f.State));
        // Its first frame already shows the final score.
        Assert.Equal($"Score {game.Score.score}", frames[opened].Score);

        // A destroyed piece pops for half a second; the loss is heard only after the last one has gone.
        var played = game.Host.Sounds.Played;
        var lastPop = played.Last(p => p.Clip.StartsWith("destroy.", StringComparison.Ordinal)).Time;
        var lose = Assert.Single(played, p => p.Clip == "lose");
        Assert.True(lose.Time >= lastPop + 0.5, $"the lose noise came {lose.Time - lastPop:0.00} s after the last pop");
    }

    [Fact]
    public void The_loss_panels_OK_cannot_be_pressed_while_the_last_moves_cascade_can_still_win()
    {
        var level = MakeLevel(5, 5, counter: 1, goals: [Goal("Purple", 3)]);
        using var game = Start(levels: [level, MakeLevel(5, 5)], beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); });
        game.StartPlay();
        game.PaintQuiet();
        var scene = game.Engine.CurrentScene;
        // The panel is still hidden here, but its button already has the position at which the
        // clicks are aimed.
        var ok = game.LossPanel().OkButton();

        SwipeForPurpleOnTheSecondPass(game);
        // Until the win panel (whose OK lies on the same spot) shows, a click every two frames where the
        // loss panel's OK lies.
        var at = new Vector2(ok.Position.X, ok.Position.Y);
        var down = false;
        WatchTheEnd(game, () =>
        {
            if (game.Engine.CurrentScene != scene || game.WinPanel().Shown) return;
            // Press and release alternate from frame to frame, starting with a press, so two
            // frames make one click.
            down = !down;
            game.Engine.Input.PushCanvasEvent(0, down, at);
        });

        // A click that reached the loss panel's OK would have left this scene.
        Assert.Same(scene, game.Engine.CurrentScene);
        Assert.True(game.WinPanel().Shown);
        Assert.False(game.LossPanel().Shown);
        Assert.Equal(["3/3"], game.GameGoalTexts());
    }

    [Fact]
    public void A_time_level_whose_clock_runs_out_while_a_cascade_runs_waits_for_it_and_wins_when_it_meets_the_goal()
    {
        var level = MakeLevel(5, 5, gameType: GameType.Time, counter: 3, goals: [Goal("Purple", 3)]);
        using var game = Start(levels: level);
        game.StartPlay();
        // Waits for the last second to begin, so that the clock runs out while the cascade started
        // below is still going.
        Assert.True(game.Host.RunUntil(() => game.CounterText() == "1", 600));
        game.PaintQuiet();

        SwipeForPurpleOnTheSecondPass(game);
        var board = game.Board;
        // Stays null until the counter is first seen at 0, then keeps the answer of that moment.
        // Assert.True fails on null, so the test also proves that the clock did run out.
        bool? pendingAtZero = null;
        var frames = WatchTheEnd(game, () =>
        {
            if (pendingAtZero is null && game.EndGame().currentCounterValue == 0) pendingAtZero = !board.NothingPending;
        });

        Assert.True(pendingAtZero);
        Assert.All(frames, f => Assert.False(f.LossShown));
        Assert.True(frames[^1].WinShown);
        Assert.Equal(EndPanelSummary.LastSecond, game.WinPanel().FindChild("Left")!.GetComponent<UiText>()!.Text);
    }

    [Theory]
    // The last second ends 0.7 s after the swipe, as the swap swings back; or 0.4 s after it, in the
    // swap's half-second check.
    [InlineData(0.3, true)]
    [InlineData(0.6, false)]
    public void A_second_running_out_while_an_unmatched_swap_is_checked_or_swings_back_loses_once_it_is_back_and_the_player_never_gets_the_board(double idle, bool swungBack)
    {
        using var game = Start(levels: MakeLevel(5, 5, gameType: GameType.Time, counter: 3, goals: [Goal("Purple", 3)]));
        game.StartPlay();
        Assert.True(game.Host.RunUntil(() => game.CounterText() == "1", 600));
        // Uses up part of the last second before the swipe: after 0.3 s idle 0.7 s remain, after
        // 0.6 s only 0.4 s.
        game.Host.Seconds(idle);
        game.PaintQuiet();
        // Holds the piece itself, not its cell: its column goes from 0 to 1 with the swap and
        // returns to 0 when it swings back.
        var swiped = game.Piece(0, 0);

        game.Swipe(0, 0, 1, 0);
        var board = game.Board;
        bool? swapInFlightAtZero = null;
        bool? backAtZero = null;
        var frames = WatchTheEnd(game, () =>
        {
            // Records the first look at a counter of 0 and ignores later ones, when the swap would
            // be over.
            if (swapInFlightAtZero is not null || game.EndGame().currentCounterValue != 0) return;
            swapInFlightAtZero = board.SwapInFlight;
            // The column can be 0 again while the swap still counts as in flight. This is what
            // tells the two cases of the theory apart.
            backAtZero = swiped.column == 0;
        });

        Assert.True(swapInFlightAtZero);
        Assert.Equal(swungBack, backAtZero);
        Assert.All(frames, f => Assert.NotEqual(GameState.move, f.State));
        // The swap is back at the end of one frame; the panel opens in the next.
        var settled = frames.FindIndex(f => !f.Pending);
        Assert.Equal(settled + 1, frames.FindIndex(f => f.LossShown));
        Assert.All(frames.Take(settled + 1), f => Assert.False(f.LossShown));
        Assert.Equal(GameState.lose, frames[^1].State);
    }

    [Fact]
    public void Pausing_during_the_last_moves_cascade_neither_hands_the_board_back_nor_opens_the_panel_under_the_pause_panel()
    {
        using var game = Quiet(MakeLevel(5, 5, counter: 1, goals: [Goal("Purple", 3)]));
        SwipeForPurpleOnTheSecondPass(game);
        // Stops at the first pass, so the pause falls between the Orange burst and the Purple one
        // that wins.
        game.RunUntilPass();
        game.Host.Click(game.Find("Pause Button"));
        game.Host.Seconds(3);
        // The cascade runs to its end under the pause, so the win is already decided and just the
        // panel is held back.
        Assert.True(game.Board.NothingPending);
        Assert.False(game.WinPanel().Shown);

        game.Host.Click(game.Find("Resume Button"));
        // Checked right after the click, with no further wait: resuming is enough to open the
        // panel.
        Assert.True(game.WinPanel().Shown);
        Assert.Equal(GameState.win, game.Board.currentState);
        game.Host.Seconds(1);
        Assert.Equal(GameState.win, game.Board.currentState);
        Assert.False(game.LossPanel().Shown);
    }

    [Fact]
    public void A_last_move_that_leaves_a_board_no_deal_can_mend_still_ends_and_is_never_dealt_for_ever()
    {
        // Four cells in a row and four colours: once the Oranges are gone, no colour has three pieces.
        using var game = Quiet(MakeLevel(4, 1, counter: 1, goals: [Goal("Orange", 3)]));
        var shuffles = 0;
        // Subscribed before the swipe, so that a shuffle during the first collapse is counted too.
        game.Board.ShuffleStarted += () => shuffles++;
        // Swapping the Blue at (2, 0) with the Orange at (3, 0) gives OOOB, and the run of three
        // meets the goal.
        game.Paint("OOBO");
        game.Swipe(2, 0, 1, 0);

        Assert.True(game.Host.RunUntil(() => game.WinPanel().Shown, 1200), "the game never ended");
        Assert.True(shuffles >= 1);
        // Confirms the premise: no deal of these pieces offers a move, so dealing until one
        // appears would not end.
        Assert.False(game.Board.AnyDealCanMakeMove());
        // Three more seconds would reveal a shuffle that starts again after the win.
        game.Host.Seconds(3);
        Assert.True(game.Board.NothingPending);
        Assert.Equal(GameState.win, game.Board.currentState);
        Assert.False(game.LossPanel().Shown);
    }

    [Theory]
    [InlineData(GameType.Moves, 20, "Beat it in 20 moves")]
    [InlineData(GameType.Moves, 1, "Beat it in 1 move")]
    [InlineData(GameType.Time, 60, "Beat it in 60 seconds")]
    public void The_information_panel_names_the_level_and_its_limit(GameType type, int limit, string text)
    {
        var levels = Enumerable.Range(0, 3).Select(_ => MakeLevel(5, 5, gameType: type, counter: limit)).ToArray();
        // The level index counts from 0 and the title from 1, so index 2 reads "Level 3".
        using var game = Start(currentLevel: 2, levels: levels);
        Assert.Equal("Level 3", game.Find("Level Title").GetComponent<UiText>()!.Text);
        Assert.Equal(text, game.Find("Limit").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Play_starts_one_second_after_the_information_panels_button()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        // 1/64 is a power of two, so adding up the steps brings no rounding error and one second
        // is exactly 64 frames.
        game.Host.Step = 1.0 / 64;
        game.Host.Frames(2);
        var fade = game.Find("Fade Panel").GetComponent<Animator>()!;
        var info = game.Find("Level Info").GetComponent<Animator>()!;

        game.Host.Click(game.Find("Play Button"));
        var pressed = game.Engine.Time.Now;
        Assert.True(fade.GetBool("Out"));
        Assert.True(info.GetBool("Out"));
        // Stops one step short of the full second, with the clock's tolerance allowed for. The
        // board must still be paused here and open in the very next frame.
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
        // One second more than the limit of two, which leaves time for the panel to open.
        game.Host.Seconds(3);
        Assert.True(game.LossPanel().Shown);
        Assert.False(game.WinPanel().Shown);
        Assert.Equal(GameState.lose, game.Board.currentState);
        Assert.True(game.Find("Fade Panel").GetComponent<Animator>()!.GetBool("GameOver"));
        // The idle board must neither count below 0 nor return to play.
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
        // The clock does not run behind the information panel, however long the player reads.
        game.Host.Seconds(3);
        Assert.Equal("60", game.CounterText());

        game.StartPlay();
        Assert.Equal("60", game.CounterText());
        game.Host.Seconds(1);
        Assert.Equal("59", game.CounterText());

        game.Host.Click(game.Find("Pause Button"));
        Assert.Equal(GameState.pause, game.Board.currentState);
        game.Host.Seconds(5);
        Assert.Equal("59", game.CounterText());
        game.Host.Click(game.Find("Resume Button"));
        Assert.Equal(GameState.move, game.Board.currentState);

        // A long frame counts one second, not two, and the overrun is not carried on.
        game.Host.Frame(2.5);
        Assert.Equal("58", game.CounterText());
        game.Host.Frame(2.5);
        Assert.Equal("57", game.CounterText());
        game.Host.Seconds(1);
        Assert.Equal("56", game.CounterText());
    }

    [Fact]
    public void Winning_with_seconds_left_shows_zero_and_stops_the_clock_without_a_loss()
    {
        using var game = Quiet(MakeLevel(5, 5, gameType: GameType.Time, counter: 60, goals: [Goal("Purple", 3)]));
        game.SwipeThreeInTopRow();
        game.RunUntilPass();
        // The win is known at this pass, while the cascade still runs and before the panel opens.
        Assert.True(game.EndGame().Won);
        // Read now because the counter is set to 0 later. LeftAtEnd is what keeps the number for
        // the panel.
        var left = game.EndGame().currentCounterValue;

        // The clock stops at the win; the panel opens once the cascade has settled, and says what was left.
        game.Host.Seconds(3);
        Assert.True(game.WinPanel().Shown);
        Assert.Equal(left, game.EndGame().LeftAtEnd);
        Assert.Equal($"{left} seconds left", game.WinPanel().FindChild("Left")!.GetComponent<UiText>()!.Text);
        game.Host.Seconds(5);
        Assert.Equal("0", game.CounterText());
        Assert.Equal(0, game.EndGame().currentCounterValue);
        Assert.False(game.LossPanel().Shown);
        Assert.Equal(GameState.win, game.Board.currentState);
    }

    [Fact]
    public void The_win_panels_OK_unlocks_the_next_level_and_saves_before_the_scene_changes()
    {
        // Null and -1 cannot pass the checks below, so these also prove that the menu scene was
        // loaded.
        bool? unlockedAtLoad = null;
        var savedAtLoad = -1;
        void Setup(GameEngine engine)
        {
            WithSaveRecord(engine);
            // Registers a menu of its own whose set-up looks at the record and the log while the
            // scene loads. Looking after the click could not tell a save made in time from one
            // made later.
            engine.RegisterScene(TileburstGame.MenuSceneName, _ =>
            {
                unlockedAtLoad = GameData.Retained(engine)!.saveData.isActive[5];
                savedAtLoad = engine.Log.Count("Saved");
            });
        }
        var levels = Enumerable.Range(0, 6).Select(_ => MakeLevel(5, 5, goals: [Goal("Purple", 3)])).ToArray();
        using var game = Start(currentLevel: 4, beforeLoad: Setup, levels: levels);
        Assert.Equal(4, game.Board.level);
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        var record = game.SaveRecord();
        Assert.False(record.saveData.isActive[5]);
        // Earlier saves may be in the log already, so the test compares counts: exactly one more
        // by the time the menu loads.
        var savedBefore = game.Engine.Log.Count("Saved");

        game.Host.Click(game.WinPanel().OkButton());

        Assert.Equal(TileburstGame.MenuSceneName, game.Engine.CurrentScene!.Name);
        Assert.True(unlockedAtLoad);
        Assert.Equal(savedBefore + 1, savedAtLoad);
        // Flushed before the file is read back, so that the decoded bytes include the unlock.
        record.Flush();
        Assert.True(SaveFileDecoder.TryDecode(File.ReadAllBytes(record.SavePath), out var onDisk, out var problem), problem);
        Assert.True(onDisk.isActive[5]);
        Assert.False(onDisk.isActive[6]);
    }

    /// <summary>
    /// The win unlocks index currentLevel + 1. Level 1 fills the gap at index 2, and the record
    /// keeps its five entries. Level 4 needs index 5, one past the end, so the record grows to six.
    /// Level 50 would need index 51, beyond the single shipped level, so nothing changes.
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
        // Five entries with one gap at index 2, which shows whether the win touched that entry or
        // left it alone.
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
        // The swipe spends the single move without bringing five Oranges, so the level is lost.
        var level = MakeLevel(5, 5, counter: 1, goals: [Goal("Orange", 5)]);
        using var game = Start(levels: [level, MakeLevel(5, 5)], beforeLoad: e => { WithSaveRecord(e); WithEmptyMenu(e); });
        game.StartPlay();
        game.PaintQuiet();
        game.SwipeThreeInTopRow();
        game.Settle();
        Assert.True(game.LossPanel().Shown);
        Assert.False(game.WinPanel().Shown);
        var saved = game.Engine.Log.Count("Saved");
        // A copy, because comparing the live array with itself would pass even if an entry had
        // been changed in place.
        var unlocked = (bool[])game.SaveRecord().saveData.isActive.Clone();

        game.Host.Click(game.LossPanel().OkButton());
        // A few more frames give a late save the chance to show up in the log.
        game.Host.Frames(5);

        Assert.Equal(TileburstGame.MenuSceneName, game.Engine.CurrentScene!.Name);
        Assert.Equal(saved, game.Engine.Log.Count("Saved"));
        Assert.Equal(unlocked, game.SaveRecord().saveData.isActive);
    }

    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(true, 1, 3)]
    [InlineData(false, 0, 0)]
    [InlineData(false, 1, 3)]
    public void While_an_end_panel_shows_a_swipe_on_the_board_reaches_no_piece(bool win, int column, int row)
    {
        // The same swipe serves both ends: it meets the Purple goal with moves to spare, or uses
        // up the single move with the Orange goal unmet.
        var level = MakeLevel(5, 5, counter: win ? 99 : 1, goals: [Goal(win ? "Purple" : "Orange", 3)]);
        using var game = Quiet(level);
        game.SwipeThreeInTopRow();
        game.Settle();
        var panel = win ? game.WinPanel() : game.LossPanel();
        Assert.True(panel.Shown);
        // The panel opens as the board settles; the dimmer fades in behind it.
        game.Host.Seconds(0.5);
        var ended = win ? GameState.win : GameState.lose;
        Assert.Equal(ended, game.Board.currentState);

        // The end panel covers the middle of the board, the fade panel behind it the rest.
        var at = new Vector2(column, row);
        // Asks what lies on top at the cell before swiping there. (1, 3) is under the end panel
        // and (0, 0) under the fade panel, so both covers are tested.
        var hit = game.Engine.HitTest(game.Engine.MainCamera!.WorldToCanvas(at), at);
        Assert.Equal(row == 3 ? panel.Name : "Fade Panel", hit?.Name);
        game.PaintQuiet();
        var piece = game.Piece(column, row);
        game.Swipe(column, row, 1, 0);
        Assert.Equal((column, row), (piece.column, piece.row));
        // No piece was even picked up, which is more than a swap being refused.
        Assert.Null(game.Board.currentDot);
        Assert.Equal(ended, game.Board.currentState);
    }
}
