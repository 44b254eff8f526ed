using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Board;

/// <summary>What each tile kind does on a real board, one row per kind; a kind added to the game needs its row here.</summary>
public class TileKindTests
{
    // The kind stands at (2, 2) of a 5 x 5 board. Expected: whether the cell holds a piece, the tile's
    // hit points (0: no tile object), whether a swipe from the cell is refused, and whether a run
    // through the cell or one beside it wears the tile down.
    public static TheoryData<TileKind, bool, int, bool, bool, bool> Kinds => new()
    {
        { TileKind.Normal, false, 0, false, false, false },
        { TileKind.Blank, true, 0, false, false, false },
        { TileKind.Breakable, false, 2, false, true, false },
        { TileKind.Lock, false, 1, true, true, false },
        { TileKind.Concrete, true, 2, false, false, true },
        { TileKind.Slime, true, 2, false, false, true },
    };

    [Fact]
    public void Every_kind_of_the_table_has_a_row_here()
    {
        var rows = Kinds.Select(row => (TileKind)row[0]).ToHashSet();
        Assert.All(ObstacleRules.All, rule => Assert.Contains(rule.Kind, rows));
        Assert.All(Enum.GetValues<TileKind>(), kind => Assert.Equal(kind, ObstacleRules.Of(kind).Kind));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_fills_its_cell_blocks_swaps_and_wears_down_as_its_row_says(
        TileKind kind, bool fillsCell, int hitPoints, bool blocksSwap, bool hitByOwnPiece, bool hitFromBeside)
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(2, 2, kind)]));
        var board = game.Board;
        Assert.Equal(fillsCell, !board.allDots[2, 2].IsPresent());
        var tiles = ObstacleRules.Tiles.Select(r => board.TilesOf(r.Kind)[2, 2]).Where(t => t.IsPresent()).ToList();
        Assert.Equal(hitPoints == 0 ? 0 : 1, tiles.Count);
        var tile = tiles.SingleOrDefault();
        Assert.Equal(hitPoints, tile?.hitPoints ?? 0);
        if (tile is not null) Assert.Equal(kind.ToString(), tile.Owner.Tag);

        if (!fillsCell)
        {
            // A swipe the piece takes leaves "move" for the swap (which, lining nothing up, swaps back).
            game.Swipe(2, 2, 1, 0);
            Assert.Equal(blocksSwap, board.currentState == GameState.move);
            game.Settle();

            // A run through the cell: Purple at (1, 2) and (2, 2), and (3, 3) swiped down into (3, 2).
            game.Paint(".....", "...P.", ".PP..", ".....", ".....");
            game.Swipe(3, 3, 0, -1);
            game.RunUntilPass();
            Assert.Equal(hitByOwnPiece ? hitPoints - 1 : hitPoints, tile?.hitPoints ?? 0);
            game.SettleFully();
            game.PaintQuiet();
        }

        // A run beside the cell, in the row above it: (3, 4) swiped down into (3, 3). The tile's hit
        // points as they are now; a tile already broken has left its grid.
        var before = tile.IsPresent() && board.TilesOf(kind)[2, 2] == tile ? tile!.hitPoints : 0;
        game.Paint("...P.", ".PP..", ".....", ".....", ".....");
        game.Swipe(3, 4, 0, -1);
        game.RunUntilPass();
        var after = tile.IsPresent() && board.TilesOf(kind)[2, 2] == tile ? tile!.hitPoints : 0;
        Assert.Equal(hitFromBeside && before > 0 ? before - 1 : before, after);
    }
}
