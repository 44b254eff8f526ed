/*
 * Runs games through the test harness, sends them pointer and key input, and checks what the board
 * does with the swap that was asked for. Ask is the common entry: it turns a cell and a one-cell
 * step into a drag, two taps or a run of key presses, so a theory can repeat one scenario for
 * several ways. The click tests reuse Tap and look at the selection and its mark. Each run builds
 * its own game and disposes it, so no board state carries over.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Input;

/// <summary>The three ways to ask for one swap: a drag, click-click, and the keyboard.</summary>
public sealed class SwapInputTests
{
    public enum Way { Drag, Clicks, Keyboard }

    /// <summary>Asks for the swap of a cell's piece with its neighbour one step that way.</summary>
    internal static void Ask(GameHarness game, Way way, int column, int row, int dx, int dy)
    {
        switch (way)
        {
            case Way.Drag:
                game.Swipe(column, row, dx, dy);
                break;
            case Way.Clicks:
                // The first tap marks the piece; the second lands on its neighbour, which makes
                // the pair a swap. A tap on a piece further away would only move the mark.
                Tap(game, column, row);
                Tap(game, column + dx, row + dy);
                break;
            case Way.Keyboard:
                MoveCursor(game, column, row);
                game.Host.PressKey(Key.Space);
                game.Host.PressKey(ArrowFor(dx, dy));
                break;
        }
    }

    internal static void Tap(GameHarness game, int column, int row)
    {
        game.Host.Press(new Vector2(column, row));
        // The release lands 0.2 right of the press and 0.1 below it, a small slip that must still
        // count as a tap and not as a drag.
        game.Host.Release(new Vector2(column + 0.2f, row - 0.1f));
    }

    internal static void MoveCursor(GameHarness game, int column, int row)
    {
        // The cursor is read again after each key press, so the walk follows where the game really
        // put it. Both loops end only on an exact match, so the target must be a cell the cursor
        // can reach.
        var keyboard = game.Engine.FindSingle<KeyboardControl>()!;
        while (keyboard.Cursor.Column != column) game.Host.PressKey(keyboard.Cursor.Column < column ? Key.Right : Key.Left);
        while (keyboard.Cursor.Row != row) game.Host.PressKey(keyboard.Cursor.Row < row ? Key.Up : Key.Down);
    }

    /// <summary>
    /// Rows grow upward, so (0, 1) is Up. The last arm takes any other pair, (0, 0) and diagonals
    /// included, so pass a single step.
    /// </summary>
    internal static Key ArrowFor(int dx, int dy) => (dx, dy) switch
    {
        (1, 0) => Key.Right,
        (-1, 0) => Key.Left,
        (0, 1) => Key.Up,
        _ => Key.Down,
    };

    /// <summary>
    /// Record equality would compare the two arrays by reference, so two outcomes have to be
    /// compared member by member.
    /// </summary>
    private sealed record Outcome(string[] Picture, int Score, string Counter, string[] Goals, int Passes);

    /// <summary>Plays one swap on a freshly painted board and reports how the board settled.</summary>
    private static Outcome Play(Way way, string[] paint, int column, int row, int dx, int dy)
    {
        var level = MakeLevel(5, 5, counter: 20, goals: [Goal("Purple", 9)]);
        using var game = Quiet(level);
        game.Paint(paint);
        // Counting has to begin before the swap; the returned function is read once the board has
        // settled.
        var passes = game.CountPasses();
        Ask(game, way, column, row, dx, dy);
        game.SettleFully();
        return new Outcome(game.Picture(), game.Score.score, game.CounterText(), game.GameGoalTexts(), passes());
    }

    public static TheoryData<Way> OtherWays() => new() { Way.Clicks, Way.Keyboard };

    [Theory]
    [MemberData(nameof(OtherWays))]
    public void A_matching_swap_asked_for_another_way_plays_out_exactly_as_the_drag(Way way)
    {
        // The first string is the top row, row 4. Moving the P at (2, 3) up one puts it beside the
        // two Ps at (0, 4) and (1, 4), a run of three: the counter goes from 20 to 19 and the goal
        // to 3/9.
        string[] paint = ["PPO..", "..P..", ".....", ".....", "....."];
        var drag = Play(Way.Drag, paint, 2, 3, 0, 1);
        Assert.Equal("19", drag.Counter);
        Assert.Equal(["3/9"], drag.Goals);
        Assert.True(drag.Passes >= 1);

        var other = Play(way, paint, 2, 3, 0, 1);

        Assert.Equal(drag.Picture, other.Picture);
        Assert.Equal(drag.Goals, other.Goals);
        Assert.Equal((drag.Score, drag.Counter, drag.Passes), (other.Score, other.Counter, other.Passes));
    }

    [Theory]
    [InlineData(Way.Drag)]
    [InlineData(Way.Clicks)]
    [InlineData(Way.Keyboard)]
    public void A_swap_that_makes_no_run_swings_back_and_costs_nothing_whichever_way(Way way)
    {
        var level = MakeLevel(5, 5, counter: 20);
        using var game = Quiet(level);
        var before = game.Picture();
        var piece = game.Piece(1, 1);

        Ask(game, way, 1, 1, 1, 0);
        // Five frames in, the piece already holds the neighbour's cell (2, 1); only after Settle
        // is it back at (1, 1).
        game.Host.Frames(5);
        Assert.Equal((2, 1), (piece.column, piece.row));
        game.Settle();

        Assert.Equal((1, 1), (piece.column, piece.row));
        Assert.Equal(before, game.Picture());
        Assert.Equal("20", game.CounterText());
    }

    [Theory]
    [InlineData(Way.Drag)]
    [InlineData(Way.Clicks)]
    [InlineData(Way.Keyboard)]
    public void The_swipe_rules_still_refuse_a_locked_piece_and_say_so_once(Way way)
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(2, 2, TileKind.Lock)]));
        var piece = game.Piece(2, 2);
        var refused = new List<Dot>();
        game.Board.SwipeRefused += refused.Add;
        Ask(game, way, 2, 2, 1, 0);
        // The refusal arrives during Ask itself, before the test runs any further frames.
        Assert.Equal([piece], refused);
        game.Host.Frames(2);
        Assert.True(Animator.LookOf(piece.Owner).Offset.X > 0f, "the piece does not shake toward its neighbour");
        Assert.Equal((2, 2), (piece.column, piece.row));
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Same(piece, game.Board.currentDot);
        game.Host.Frames(30);
        Assert.Equal(Vector2.Zero, Animator.LookOf(piece.Owner).Offset);
        Assert.Single(refused);
    }
}

public sealed class ClickToSwapTests
{
    private static SceneObject Mark(GameHarness game) => game.Find("Selection Mark");

    [Fact]
    public void A_tap_marks_the_piece_and_a_tap_off_the_pieces_clears_the_mark()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var selection = game.Engine.FindSingle<PieceSelection>()!;

        SwapInputTests.Tap(game, 1, 1);
        Assert.Same(game.Board.allDots[1, 1], selection.Selected);
        game.Host.Frame();
        Assert.True(Mark(game).Shown);
        var centre = game.Engine.MainCamera!.WorldToCanvas(new Vector2(1, 1));
        Assert.Equal(centre, Mark(game).GetComponent<FrameMarker>()!.Outline!.Value.Centre);

        // Off the board, beside it.
        game.Host.Press(new Vector2(-2, 1));
        game.Host.Release(new Vector2(-2, 1));
        game.Host.Frame();
        Assert.Null(selection.Selected);
        Assert.False(Mark(game).Shown);
        Assert.Equal((1, 1), (game.Piece(1, 1).column, game.Piece(1, 1).row));
    }

    [Fact]
    public void Tapping_the_marked_piece_again_lets_go_and_a_far_piece_takes_the_mark()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var selection = game.Engine.FindSingle<PieceSelection>()!;
        var far = game.Board.allDots[4, 4];

        SwapInputTests.Tap(game, 1, 1);
        SwapInputTests.Tap(game, 1, 1);
        Assert.Null(selection.Selected);

        SwapInputTests.Tap(game, 1, 1);
        // (4, 4) is no neighbour of (1, 1), so this tap moves the mark instead of swapping, and
        // the board stays ready for a move.
        SwapInputTests.Tap(game, 4, 4);
        Assert.Same(far, selection.Selected);
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Fact]
    public void A_drag_after_a_tap_swipes_as_ever_and_clears_the_mark()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var selection = game.Engine.FindSingle<PieceSelection>()!;
        SwapInputTests.Tap(game, 3, 3);

        game.Swipe(1, 1, 0, 1);

        Assert.Null(selection.Selected);
        Assert.Equal(1, game.Piece(1, 2).column);
        Assert.Same(game.Board.currentDot, game.Board.allDots[1, 2]!.GetComponent<Dot>());
    }
}
