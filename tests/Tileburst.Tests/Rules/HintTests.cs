/*
 * Checks when the hint marker appears, where it lands and what removes it, by running the real
 * game scene frame by frame. StartQuiet gives a board on which no swap makes a run, a test then
 * paints a move into it, and RunTo advances the game clock to a chosen moment. To pin the exact
 * frame, tests look for no marker one step before the countdown ends and for a marker one frame
 * later.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Tests.Game;
using static Tileburst.Tests.Game.GameHarness;

namespace Tileburst.Tests.Rules;

// The scene's hint delay is 6 s. Steps of 1/64 s add up exactly in single precision, so the countdown
// runs out on a known frame.
public class HintTests
{
    private const double Step = 1.0 / 64;
    private const double Delay = 6;

    private static GameHarness StartQuiet()
    {
        var game = Start(levels: MakeLevel(5, 5));
        // The step is set before StartPlay runs frames, so the clock counts in whole 64ths and
        // reaches 6 s after 384 steps.
        game.Host.Step = Step;
        game.StartPlay();
        // The quiet colours contain no Purple, so painted Purple pieces can only line up with each
        // other.
        game.PaintQuiet();
        return game;
    }

    /// <summary>
    /// The tolerance keeps a tiny rounding error from costing one extra frame.
    /// </summary>
    private static void RunTo(GameHarness game, double time) =>
        Assert.True(game.Host.RunUntil(() => game.Engine.Time.Now >= time - GameClock.Tolerance));

    /// <summary>
    /// Press and release share one point, so this touches a piece without swiping it.
    /// </summary>
    private static void Tap(GameHarness game, int column, int row)
    {
        game.Host.Press(new Vector2(column, row));
        game.Host.Release(new Vector2(column, row));
    }

    /// <summary>One possible move: Purple at (3, 0) swapped left.</summary>
    private static readonly string[] OneMove = [".....", ".....", ".....", ".....", "PP.P."];

    // Each picture allows exactly one swap; the marker belongs on its left or lower piece.
    public static TheoryData<string, string[], (int C, int R)> OneMoveBoards => new()
    {
        { "Purple moves left", OneMove, (2, 0) },
        { "Purple moves right", [".....", ".....", ".....", ".....", ".P.PP"], (1, 0) },
        { "Purple moves down", [".....", "P....", ".....", "P....", "P...."], (0, 2) },
        { "Purple moves down into the lower cell", [".....", ".....", ".....", ".P...", "P.P.."], (1, 0) },
    };

    /// <summary>
    /// In PP.P. the swap joins (2, 0) and (3, 0), so the marker belongs on (2, 0) although the
    /// Purple piece that completes the run stands on (3, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(OneMoveBoards))]
    public void After_the_delay_the_marker_lands_on_the_left_or_lower_piece_of_the_only_move(string why, string[] picture, (int C, int R) expected)
    {
        _ = why;
        using var game = StartQuiet();
        game.Paint(picture);
        var piece = game.Board.allDots[expected.C, expected.R]!;
        // With a single candidate, the marker has only one place to land.
        Assert.Equal([piece], game.Hints().FindAllMatches());

        RunTo(game, Delay - Step);
        Assert.Null(game.Hints().currentHint);
        game.Host.Frame();
        var marker = game.Hints().currentHint;
        Assert.True(marker.IsPresent());
        Assert.Equal(new Vector3(expected.C, expected.R, 0), marker.Position);
        Assert.Single(game.Engine.CurrentScene!.Roots, o => o.Name == "Hint" && o.IsPresent());
    }

    [Fact]
    public void Touching_a_piece_removes_the_marker_and_the_next_one_comes_a_full_delay_after_the_touch()
    {
        using var game = StartQuiet();
        game.Paint(OneMove);
        RunTo(game, Delay);
        var marker = game.Hints().currentHint;
        Assert.True(marker.IsPresent());

        // The touch comes about 8 s in. A countdown still running from 6 s would bring the next
        // marker at 12 s; one restarted by the touch brings it at about 14 s.
        RunTo(game, Delay + 2);
        Tap(game, 4, 4);
        // The tap ends with the release frame, so one step back is the frame of the press.
        var touched = game.Engine.Time.Now - Step;
        Assert.False(marker.IsPresent());
        Assert.Null(game.Hints().currentHint);

        // The countdown restarts in the frame of the press.
        RunTo(game, touched + Delay - 2 * Step);
        Assert.Null(game.Hints().currentHint);
        RunTo(game, touched + Delay);
        Assert.True(game.Hints().currentHint.IsPresent());
    }

    [Fact]
    public void Touching_pieces_while_no_marker_shows_does_not_delay_the_next_hint()
    {
        using var game = StartQuiet();
        game.Paint(OneMove);
        RunTo(game, 3);
        Tap(game, 4, 4);
        RunTo(game, 5);
        Tap(game, 0, 4);

        // The deadline is still 6 s; restarting on the touches at 3 s and 5 s would have pushed it
        // to about 11 s.
        RunTo(game, Delay - Step);
        Assert.Null(game.Hints().currentHint);
        game.Host.Frame();
        Assert.True(game.Hints().currentHint.IsPresent());
    }

    [Fact]
    public void A_board_without_a_move_gets_no_marker_and_is_searched_again_a_delay_later()
    {
        using var game = StartQuiet();
        RunTo(game, Delay + 1);
        Assert.Null(game.Hints().currentHint);
        Assert.DoesNotContain(game.Engine.CurrentScene!.Roots, o => o.Name == "Hint");

        // The move is painted after the search at 6 s has found nothing, so it must wait for the
        // search at 12 s.
        game.Paint(OneMove);
        RunTo(game, 2 * Delay - Step);
        Assert.Null(game.Hints().currentHint);
        game.Host.Frame();
        Assert.True(game.Hints().currentHint.IsPresent());
    }

    [Fact]
    public void The_marker_stays_where_it_was_placed_while_the_pieces_fall()
    {
        using var game = StartQuiet();
        game.Paint(".....", "P....", ".....", "P....", "P....");
        RunTo(game, Delay);
        var marker = game.Hints().currentHint!;
        var hinted = game.Piece(0, 2);

        game.Piece(0, 0).isMatched = true;
        // Settle reads the move state as the end of a cascade, so the board is put in wait before
        // the burst is started by hand.
        game.Board.currentState = GameState.wait;
        game.Board.DestroyMatches();
        // Stops in mid-fall, once the hinted piece has left row 2, to compare the marker with a
        // moving piece.
        Assert.True(game.Host.RunUntil(() => hinted.Owner.Position.Y < 2f, 600));
        Assert.Equal(new Vector3(0, 2, 0), marker.Position);

        game.Settle();
        Assert.Equal(1, hinted.row);
        Assert.Equal(new Vector3(0, 1, 0), hinted.Owner.Position);
        Assert.True(marker.IsPresent());
        Assert.Equal(new Vector3(0, 2, 0), marker.Position);
    }
}
