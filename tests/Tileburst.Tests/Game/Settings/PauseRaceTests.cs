/*
 * Opens and closes the pause at awkward moments, while the start routine, a swap check, a cascade
 * or a shuffle is still running, and checks the board state and the move counter. Such routines go
 * on under the panel, but the board must stay in pause until the player resumes. What resuming
 * gives back depends on the routine: move if it has finished, otherwise a state that keeps the
 * player waiting. Some tests click the buttons, others call PauseGame, which toggles: the first
 * call pauses and the second resumes.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Settings;

/// <summary>
/// The pause panel holds the board whatever a routine in flight would set meanwhile, and resuming
/// gives back what was due; a matching swap counts one move whenever the panel opens.
/// </summary>
public class PauseRaceTests
{
    private static PauseManager Pause(GameHarness game) => game.Engine.FindSingle<PauseManager>()!;

    private static void OpenPause(GameHarness game)
    {
        game.Host.Click(game.Find("Pause Button"));
        Assert.True(game.Find("Pause Panel").Shown);
    }

    private static void Resume(GameHarness game)
    {
        game.Host.Click(game.Find("Resume Button"));
        Assert.False(game.Find("Pause Panel").Shown);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void Pausing_before_the_board_has_started_keeps_it_paused_and_the_clock_still_until_resumed(double afterPlay)
    {
        using var game = Start(levels: MakeLevel(5, 5, gameType: GameType.Time, counter: 60));
        // A step of 1/64 s is exact in binary, so the frame times add up without rounding and the
        // clock's seconds fall on predictable frames.
        game.Host.Step = 1.0 / 64;
        game.Host.Frames(2);
        game.Host.Click(game.Find("Play Button"));
        game.Host.Seconds(afterPlay);
        Pause(game).PauseGame();
        game.Host.Frame();
        Assert.True(game.Find("Pause Panel").Shown);

        // The start routine comes due under the panel.
        game.Host.Seconds(3);
        Assert.Equal(GameState.pause, game.Board.currentState);
        Assert.Equal("60", game.CounterText());

        Pause(game).PauseGame();
        game.Host.Frame();
        // The start routine came due during the three seconds under the panel, so its move state
        // was held back and is given now.
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.True(game.Host.RunUntil(() => game.CounterText() != "60", 65), "the clock did not run after resuming");
        // The first change must be to 59: time spent under the panel is not taken off in one go.
        Assert.Equal("59", game.CounterText());
    }

    [Fact]
    public void Resuming_before_the_start_routine_is_due_leaves_the_board_waiting_for_it()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.Host.Frames(2);
        game.Host.Click(game.Find("Play Button"));
        Pause(game).PauseGame();
        game.Host.Frame();
        Pause(game).PauseGame();
        game.Host.Frame();
        // Here the start routine is not due yet, so nothing has been held back: the board stays in
        // pause, although the panel was closed, until the routine itself sets move.
        Assert.Equal(GameState.pause, game.Board.currentState);
        Assert.True(game.Host.RunUntil(() => game.Board.currentState == GameState.move, 120));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(29)]
    public void A_matching_swap_counts_one_move_when_the_panel_opens_during_its_check(int framesAfterSwipe)
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP", counter: 10));
        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        game.Swipe(2, 0, 0, 1);
        // The three cases open the panel early, midway and late in the check that follows the
        // swap.
        game.Host.Frames(framesAfterSwipe);
        Pause(game).PauseGame();
        game.Host.Seconds(1);
        // The move is counted while the panel is still open, from 10 to 9, and the check after
        // resuming makes sure it is not counted again.
        Assert.Equal("9", game.CounterText());
        Assert.True(game.Score.score >= 60);

        Pause(game).PauseGame();
        game.SettleFully();
        Assert.Equal("9", game.CounterText());
    }

    [Fact]
    public void Resuming_in_the_middle_of_a_cascade_gives_the_board_back_only_when_it_settles()
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP", counter: 10));
        game.Paint(".....", ".....", ".....", "OO.O.", "..O..");
        game.Swipe(2, 0, 0, 1);
        game.RunUntilPass();
        OpenPause(game);
        Resume(game);
        // The cascade is unfinished, so resuming gives back wait; move here would let the player
        // swipe into falling pieces.
        Assert.Equal(GameState.wait, game.Board.currentState);

        // A swipe while the cascade still runs is not taken.
        game.Swipe(0, 0, 1, 0);
        game.Host.Frames(5);
        Assert.Equal(GameState.wait, game.Board.currentState);
        game.SettleFully();
        // Only the first swipe was counted, so the refused one cost no move.
        Assert.Equal("9", game.CounterText());
    }

    [Fact]
    public void An_undone_swap_under_the_panel_leaves_the_board_paused_and_resuming_hands_it_back()
    {
        using var game = Quiet(MakeLevel(5, 5, counter: 10));
        // This swap makes no match, so it is undone while the panel is open and the counter stays
        // at 10.
        game.Swipe(2, 2, 1, 0);
        game.Host.Frames(3);
        OpenPause(game);
        game.Host.Seconds(2);
        Assert.Equal(GameState.pause, game.Board.currentState);
        Assert.Equal("10", game.CounterText());
        Resume(game);
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.True(game.Board.IsSettled);
    }

    [Fact]
    public void Resuming_in_the_shuffle_window_keeps_the_board_out_of_move_until_the_deal()
    {
        using var game = Quiet(MakeLevel(5, 5));
        game.Board.refillDelay = 0.5f; // the waits below are counted at the board's own initial delay
        var board = game.Board;
        var shuffled = false;
        board.ShuffleStarted += () => shuffled = true;
        // Marking a piece by hand and calling DestroyMatches sets off a refill without a swipe;
        // wait is the state the board has during a cascade.
        game.Piece(0, 4).isMatched = true;
        board.currentState = GameState.wait;
        board.DestroyMatches();
        game.Host.Seconds(1.0);
        // Painted while the refill is still under way, so the board meets this picture when it
        // comes to look for a possible move, and the shuffle follows.
        game.PaintQuiet();
        Assert.True(game.Host.RunUntil(() => shuffled, 600));
        game.Host.Seconds(0.6);
        OpenPause(game);
        Resume(game);
        // Only move is ruled out, since it would let the player swipe at pieces about to be dealt
        // anew.
        Assert.NotEqual(GameState.move, board.currentState);
        Assert.True(game.Host.RunUntil(() => board.currentState == GameState.move, 2_000));
        Assert.False(board.IsDeadLocked());
    }
}
