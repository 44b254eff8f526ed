/*
 * Checks that a lock stops a swipe from either side, and that destroying it frees the cell. The
 * single test swipes against the lock, breaks it with a match through the locked piece, then
 * repeats the same swipe.
 */
using Tileburst.Game;
using static Tileburst.Tests.Game.GameHarness;

namespace Tileburst.Tests.Rules;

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
        // A further second of play would reveal a swap that merely started late.
        game.Host.Seconds(1);
        Assert.Equal((column, row), (swiped.column, swiped.row));

        // Swiping (3, 3) left lines up Purple in column 2 through the locked piece, which takes the lock with it.
        game.Paint(".....", "...P.", "..P..", "..P..", ".....");
        game.Swipe(3, 3, -1, 0);
        game.SettleFully();
        Assert.Null(game.Board.lockTiles[2, 2]);

        game.PaintQuiet();
        // The burst and refill can put other pieces on these cells, so both are looked up again.
        swiped = game.Piece(column, row);
        partner = game.Piece(column + dx, row + dy);
        game.Swipe(column, row, dx, dy);
        // The quiet board gives this swipe no match, so the exchanged cells are checked right
        // away, before Settle runs more frames.
        Assert.Equal((column + dx, row + dy), (swiped.column, swiped.row));
        Assert.Equal((column, row), (partner.column, partner.row));
        Assert.Equal(GameState.wait, game.Board.currentState);
        game.Settle();
    }
}
