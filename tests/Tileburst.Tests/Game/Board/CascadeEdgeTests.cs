/*
 * Covers corner cases of the cascade, the shuffle and the swipe: broken tiles and blocks, boards
 * without a possible move, and swipes onto blocked cells. The cascade tests skip the swipe; they
 * mark pieces as matched, put the board into wait and call DestroyMatches themselves. That call
 * updates the grids at once, while collapse, refill and shuffle follow as game time passes, so
 * each test checks once right after the call and again after running the host.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

public class CascadeEdgeTests
{
    [Fact]
    public void A_matched_piece_on_a_breakable_tile_with_one_hit_point_takes_the_tile_out_of_the_grid()
    {
        using var game = Start(levels: MakeLevel(5, 5, layout: [Cell(2, 2, TileKind.Breakable)]));
        game.StartPlay();
        // The reference is taken now because the grid entry is null after the break, while the
        // tile's object is still needed for the later checks.
        var tile = game.Board.breakableTiles[2, 2]!;
        tile.hitPoints = 1;

        game.Piece(2, 2).isMatched = true;
        game.Board.currentState = GameState.wait;
        game.Board.DestroyMatches();
        Assert.Equal(0, tile.hitPoints);
        // The grid lets go of the tile within the call. Its object is only required to be gone
        // once the board has settled.
        Assert.Null(game.Board.breakableTiles[2, 2]);

        game.Settle();
        Assert.False(tile.Owner.IsPresent());
        Assert.True(game.Board.allDots[2, 2].IsPresent());
    }

    [Theory]
    [InlineData(TileKind.Concrete)]
    [InlineData(TileKind.Slime)]
    public void A_cell_freed_by_a_broken_block_is_filled_by_the_collapse_or_the_refill_of_the_same_pass(TileKind kind)
    {
        // Blocks of 1 hit point at (2, 2), under a piece, and at (2, 4), on the top row.
        using var game = Start(levels: MakeLevel(5, 5, "RBGYP", layout: [Cell(2, 2, kind), Cell(2, 4, kind)]));
        game.StartPlay();
        var board = game.Board;
        // Concrete and slime live in separate grids but must behave alike here, so the rest of the
        // test works on whichever one the row names.
        var grid = kind == TileKind.Concrete ? board.concreteTiles : board.slimeTiles;
        grid[2, 2]!.hitPoints = 1;
        grid[2, 4]!.hitPoints = 1;
        var above = board.allDots[2, 3]!;

        // The blocks hold no pieces and cannot be matched themselves. They break because the
        // matched pieces at (1, 2) and (1, 4) are their left-hand neighbours.
        game.Piece(1, 2).isMatched = true;
        game.Piece(1, 4).isMatched = true;
        board.currentState = GameState.wait;
        board.DestroyMatches();
        Assert.Null(grid[2, 2]);
        Assert.Null(grid[2, 4]);
        // The collapse gives the piece its new row within the same call; the grid entry at (2, 2)
        // is checked later, after it has had time to move.
        Assert.Equal(2, above.GetComponent<Dot>()!.row);

        game.Host.Seconds(0.75);
        Assert.Same(above, board.allDots[2, 2]);
        // Row 4 is the top of a five-row board, so nothing can fall into this cell and only the
        // refill can fill it. The streak of 1 below shows that this is still the first pass.
        Assert.True(board.allDots[2, 4].IsPresent());
        Assert.Equal(1, board.StreakValue);
        game.Settle();
        Assert.True(board.allDots[2, 2].IsPresent() && board.allDots[2, 4].IsPresent());
    }

    [Fact]
    public void A_cascade_that_settles_dead_locked_keeps_the_board_out_of_move_while_the_shuffle_deals_and_a_board_no_deal_can_mend_is_lost()
    {
        // Three different colours on three cells: no swap can ever line them up, so every deal is dead-locked.
        using var game = Start(levels: MakeLevel(3, 1, "RBG"));
        game.StartPlay();
        game.Paint("RBG");
        var board = game.Board;
        var shuffles = 0;
        board.ShuffleStarted += () => shuffles++;

        // One marked piece is enough to start a cascade. Its refill leaves three cells in a line,
        // where no swap can make a run, so the cascade must end in a shuffle.
        game.Piece(0, 0).isMatched = true;
        board.currentState = GameState.wait;
        board.DestroyMatches();
        Assert.True(game.Host.RunUntil(() => shuffles == 1, 600), "no shuffle started");
        // A swipe would move pieces under the deal: the board never returns to move before the game ends.
        var handedBack = false;
        Assert.True(game.Host.RunUntil(() =>
        {
            // Accumulated with |= so that a move state seen at one check is remembered even if it
            // is gone by the next.
            handedBack |= board.currentState == GameState.move;
            return board.currentState == GameState.lose;
        }, 60 * 5), $"state {board.currentState}");
        Assert.False(handedBack);
        // Waits another second to show that lose is final and no later step of the shuffle
        // overwrites it.
        game.Host.Seconds(1);
        Assert.Equal(GameState.lose, board.currentState);
    }
}

public class ShuffleEdgeTests
{
    [Fact]
    public void A_shuffle_deals_every_piece_to_an_eligible_cell_and_leaves_holes_blocks_and_tiles_in_place()
    {
        var layout = new[]
        {
            Cell(0, 0, TileKind.Blank), Cell(2, 2, TileKind.Concrete), Cell(4, 4, TileKind.Slime),
            Cell(1, 3, TileKind.Lock), Cell(3, 1, TileKind.Breakable),
        };
        using var game = Start(levels: MakeLevel(5, 5, layout: layout));
        game.StartPlay();
        var board = game.Board;
        // These three cells hold no piece before or after the deal, which leaves 25 - 3 = 22
        // pieces. The lock and breakable cells do take part.
        var empty = new HashSet<(int, int)> { (0, 0), (2, 2), (4, 4) };
        // Remembers each piece object with its starting cell, so the end of the test can tell a
        // real deal from pieces that were replaced or never moved.
        var cells = board.allDots.Cast<SceneObject?>().Where(p => p.IsPresent())
            .ToDictionary(p => p!, p => (p!.GetComponent<Dot>()!.column, p.GetComponent<Dot>()!.row));
        var lockTile = board.lockTiles[1, 3];
        var breakable = board.breakableTiles[3, 1];

        board.StartRoutine(board.ShuffleBoard());
        game.Host.Seconds(1);
        // Extra frames for the glide, because positions are compared exactly below.
        game.Host.Frames(10);

        var dealt = new HashSet<SceneObject>();
        for (var c = 0; c < 5; c++)
        {
            for (var r = 0; r < 5; r++)
            {
                var piece = board.allDots[c, r];
                Assert.Equal(!empty.Contains((c, r)), piece.IsPresent());
                if (!piece.IsPresent()) continue;
                var dot = piece.GetComponent<Dot>()!;
                Assert.Equal((c, r), (dot.column, dot.row));
                Assert.Equal(new Vector3(c, r, 0), piece.Position);
                // Add returns false for a piece already seen, which would mean one object sits in
                // two cells.
                Assert.True(dealt.Add(piece));
            }
        }
        Assert.Equal(cells.Keys.ToHashSet(), dealt);
        // At least one piece must have changed cell; without this, a shuffle that did nothing
        // would pass all the other checks.
        Assert.Contains(cells, kv => kv.Value != (kv.Key.GetComponent<Dot>()!.column, kv.Key.GetComponent<Dot>()!.row));
        Assert.Same(lockTile, board.lockTiles[1, 3]);
        Assert.Same(breakable, board.breakableTiles[3, 1]);
        Assert.True(board.concreteTiles[2, 2].IsPresent() && board.slimeTiles[4, 4].IsPresent());
    }
}

public class SwipeEdgeTests
{
    [Fact]
    public void A_swipe_onto_a_slime_cell_does_nothing()
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(2, 1, TileKind.Slime)]));
        var before = game.Picture();
        var swiped = game.Piece(1, 1);

        // Swipes from (1, 1) one column to the right, onto the slime at (2, 1), where there is no
        // piece to swap with.
        game.Swipe(1, 1, 1, 0);
        Assert.Equal(GameState.move, game.Board.currentState);
        // A refused swipe still records its piece, so a set currentDot does not prove that a swap
        // is under way.
        Assert.Same(swiped, game.Board.currentDot);
        // Gives a wrongly started move time to show before the board is compared with its earlier
        // picture.
        game.Host.Frames(10);
        Assert.Equal(before, game.Picture());
        Assert.Equal((1, 1), (swiped.column, swiped.row));
    }
}
