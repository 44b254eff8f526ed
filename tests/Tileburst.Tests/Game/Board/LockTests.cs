using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

public class LockTests
{
    // A lock stands on (2, 2); each swipe starts or ends on it.
    [Theory]
    [InlineData(2, 2, 1, 0)]
    [InlineData(2, 2, -1, 0)]
    [InlineData(2, 2, 0, 1)]
    [InlineData(2, 2, 0, -1)]
    [InlineData(1, 2, 1, 0)]
    [InlineData(3, 2, -1, 0)]
    [InlineData(2, 1, 0, 1)]
    [InlineData(2, 3, 0, -1)]
    public void A_lock_blocks_both_ends_of_a_swap_until_it_is_destroyed_then_the_same_swipe_swaps(int column, int row, int dx, int dy)
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(2, 2, TileKind.Lock)]));
        var swiped = game.Piece(column, row);
        var partner = game.Piece(column + dx, row + dy);

        game.Swipe(column, row, dx, dy);
        Assert.Equal((column, row), (swiped.column, swiped.row));
        Assert.Equal((column + dx, row + dy), (partner.column, partner.row));
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Same(swiped, game.Board.currentDot);
        game.Host.Seconds(1);
        Assert.Equal((column, row), (swiped.column, swiped.row));

        // Swiping (3, 3) left lines up Purple in column 2 through the locked piece, which takes the lock with it.
        game.Paint(".....", "...P.", "..P..", "..P..", ".....");
        game.Swipe(3, 3, -1, 0);
        game.SettleFully();
        Assert.Null(game.Board.lockTiles[2, 2]);

        game.PaintQuiet();
        swiped = game.Piece(column, row);
        partner = game.Piece(column + dx, row + dy);
        game.Swipe(column, row, dx, dy);
        Assert.Equal((column + dx, row + dy), (swiped.column, swiped.row));
        Assert.Equal((column, row), (partner.column, partner.row));
        Assert.Equal(GameState.wait, game.Board.currentState);
        game.Settle();
    }

    // Red at (3, 0) or at (2, 1) lines up with the two on the left only by taking the cell of the
    // piece at (2, 0); with a lock on that cell, or on the mover's own cell, the swipe refuses it.
    public static TheoryData<string, (int C, int R)[]> LockedOnlyMoves => new()
    {
        { "the target cell of both moves is locked", [(2, 0)] },
        { "the cells of both moving pieces are locked", [(3, 0), (2, 1)] },
    };

    private static readonly string[] OnlyMovesNeedTheCellAt20 = [".....", ".....", ".....", "..R..", "RR.RB"];

    [Theory]
    [MemberData(nameof(LockedOnlyMoves))]
    public void A_board_settling_with_only_moves_the_locks_refuse_is_shuffled(string why, (int C, int R)[] locks)
    {
        _ = why;
        using var game = Quiet(MakeLevel(5, 5, layout: locks.Select(l => Cell(l.C, l.R, TileKind.Lock)).ToArray()));
        var shuffles = 0;
        game.Board.ShuffleStarted += () => shuffles++;

        // A move in the top row; once its three new pieces are in, the board is coloured so that only
        // the locked moves are left, and the cascade settles on that board.
        game.SwipeThreeInTopRow();
        game.RunUntilPass();
        Assert.True(game.Host.RunUntil(() => Enumerable.Range(0, 3).All(c => game.Board.allDots[c, 4].IsPresent()), 600));
        game.PaintQuiet();
        game.Paint(OnlyMovesNeedTheCellAt20);
        game.SettleFully();

        Assert.Equal(1, shuffles);
        Assert.False(game.Board.IsDeadLocked());
    }

    [Theory]
    [MemberData(nameof(LockedOnlyMoves))]
    public void The_hint_never_marks_a_move_the_locks_refuse(string why, (int C, int R)[] locks)
    {
        _ = why;
        using var game = Quiet(MakeLevel(5, 5, layout: locks.Select(l => Cell(l.C, l.R, TileKind.Lock)).ToArray()));
        game.Paint(OnlyMovesNeedTheCellAt20);
        Assert.Empty(game.Engine.FindSingle<HintManager>()!.FindAllMatches());
        game.Host.Seconds(7);
        Assert.False(game.Engine.FindSingle<HintManager>()!.currentHint.IsPresent());
    }
}
