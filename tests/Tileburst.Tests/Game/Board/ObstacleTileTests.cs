/*
 * Checks how concrete, slime, lock and breakable tiles wear down when pieces are destroyed, and
 * when a broken tile leaves the board and counts for its goal. Concrete and slime are hit from the
 * four cells beside them, locks and breakable tiles by the piece on their own cell. Some tests
 * swipe and run until the destroy pass; others flag one piece by hand and call DestroyMatches,
 * which leaves out the swap and the search. A broken tile leaves its grid during the pass, but its
 * object and its goal follow one frame later, so tests fetch the tile before the pass.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.RuleSteps;

namespace Tileburst.Tests.Game.Board;

public class ObstacleTileTests
{
    // Concrete (2 hit points) at (2, 2) and a second block on a cell diagonal to the destroyed pieces.
    public static TheoryData<string, string[], (int C, int R, int Dx, int Dy), bool, (int C, int R), int> ConcreteCases => new()
    {
        {
            "a straight run beside it",
            [
                "...P.",
                ".PPO.",
                "..#..",
                ".....",
                ".....",
            ],
            (3, 4, 0, -1), false, (0, 2), 1
        },
        {
            "two runs, one through the cell above and one through the cell to its left",
            [
                "#....",
                ".POPP",
                ".O#..",
                ".O...",
                ".....",
            ],
            (1, 3, 1, 0), false, (0, 4), 2
        },
        {
            "a colour bomb taking the pieces to its left and right",
            [
                "#....",
                ".....",
                "CP#P.",
                ".....",
                ".....",
            ],
            (0, 2, 1, 0), true, (0, 4), 2
        },
    };

    [Theory]
    [MemberData(nameof(ConcreteCases))]
    public void Concrete_takes_one_hit_for_each_destroyed_piece_that_shares_a_side_with_it(
        string why, string[] picture, (int C, int R, int Dx, int Dy) swipe, bool colourBomb, (int C, int R) diagonal, int hits)
    {
        _ = why;
        var layout = new[] { Cell(2, 2, TileKind.Concrete), Cell(diagonal.C, diagonal.R, TileKind.Concrete) };
        using var game = Quiet(MakeLevel(5, 5, layout: layout));
        // C marks the colour bomb's cell for the reader only. It is painted as filler, and the
        // next line makes the bomb.
        game.Paint(picture.Select(r => r.Replace('C', '.')).ToArray());
        if (colourBomb) game.Piece(0, 2).MakeColorBomb();
        var concrete = game.Board.concreteTiles[2, 2]!;
        var bystander = game.Board.concreteTiles[diagonal.C, diagonal.R]!;

        game.Swipe(swipe.C, swipe.R, swipe.Dx, swipe.Dy);
        game.RunUntilPass();

        Assert.Equal(2 - hits, concrete.hitPoints);
        // Each hit halves the opacity: 0.5 after one and 0.25 after two, when the tile is already
        // out of the grid but its object still exists.
        Assert.Equal(MathF.Pow(0.5f, hits), concrete.Alpha());
        Assert.Equal(hits >= 2 ? null : concrete, game.Board.concreteTiles[2, 2]);
        Assert.Equal(2, bystander.hitPoints);
        Assert.Equal(1f, bystander.Alpha());
        game.Host.Frame();
        Assert.Equal(hits < 2, concrete.Owner.IsPresent());
    }

    /// <summary>
    /// Concrete and slime at (2, 2) need two hits, which come from (2, 3) above and (1, 2) on the
    /// left. The lock at (1, 1) breaks when the orange piece on its own cell is destroyed, so its
    /// picture has no hole at (2, 2).
    /// </summary>
    public static TheoryData<TileKind, (int C, int R), string> BrokenTileCases => new()
    {
        { TileKind.Concrete, (2, 2), ".O#.." },
        { TileKind.Slime, (2, 2), ".O#.." },
        { TileKind.Lock, (1, 1), ".O..." },
    };

    [Theory]
    [MemberData(nameof(BrokenTileCases))]
    public void A_broken_tile_leaves_its_grid_in_the_destroy_step_and_counts_for_its_goal_once_on_its_next_frame(
        TileKind kind, (int C, int R) cell, string middleRow)
    {
        // Swiping (1, 3) right lines up Purple in row 3 and Orange in column 1 (through a locked cell).
        var tag = kind.ToString();
        // The goal carries the tile kind's name as its tag. Its target of 5 is out of reach for a
        // single tile, so the goal cannot be met during the test. The level stays in a variable
        // because the game counts on this same goal object.
        var level = MakeLevel(5, 5, layout: [Cell(cell.C, cell.R, kind)], goals: [Goal(tag, 5)]);
        using var game = Quiet(level);
        game.Paint(".....", ".POPP", middleRow, ".O...", ".....");
        TileBackground?[,] Grid() => kind switch
        {
            TileKind.Concrete => game.Board.concreteTiles,
            TileKind.Slime => game.Board.slimeTiles,
            _ => game.Board.lockTiles,
        };
        var tile = Grid()[cell.C, cell.R]!;
        var goal = level.levelGoals[0];

        game.Swipe(1, 3, 1, 0);
        game.RunUntilPass();
        Assert.Null(Grid()[cell.C, cell.R]);
        Assert.True(tile.Owner.IsPresent());
        Assert.Equal(0, goal.numberCollected);

        game.Host.Frame();
        Assert.False(tile.Owner.IsPresent());
        Assert.Equal(1, goal.numberCollected);
        Assert.Equal(["1/5"], game.GameGoalTexts());

        // Settling lets the refill and later frames run, which shows that the removed tile is not
        // counted a second time.
        game.Settle();
        Assert.Equal(1, goal.numberCollected);
    }

    public static TheoryData<string, int, int> EdgeCells => new()
    {
        { "left edge", 0, 2 },
        { "right edge", 4, 2 },
        { "bottom edge", 2, 0 },
        { "top edge", 2, 4 },
        { "bottom-left corner", 0, 0 },
        { "top-right corner", 4, 4 },
        { "middle", 2, 2 },
    };

    [Theory]
    [MemberData(nameof(EdgeCells))]
    public void A_destroyed_piece_hits_concrete_on_each_side_within_the_board_and_never_diagonally(string where, int column, int row)
    {
        _ = where;
        // The number of neighbours depends on the cell: a corner has 2 sides and 1 diagonal, an
        // edge 3 and 2, the middle 4 and 4.
        var sides = Around(column, row, [(-1, 0), (1, 0), (0, -1), (0, 1)]);
        var diagonals = Around(column, row, [(-1, -1), (1, -1), (-1, 1), (1, 1)]);
        var layout = sides.Concat(diagonals).Select(c => Cell(c.C, c.R, TileKind.Concrete)).ToArray();
        using var game = Start(levels: MakeLevel(5, 5, layout: layout));
        game.StartPlay();
        var board = game.Board;
        var tiles = sides.Concat(diagonals).ToDictionary(c => c, c => board.concreteTiles[c.C, c.R]!);

        // Stands in for a swipe and a search: one flagged piece on a waiting board is enough for
        // the destroy pass, and no other destroyed piece can add hits.
        game.Piece(column, row).isMatched = true;
        board.currentState = GameState.wait;
        board.DestroyMatches();

        Assert.All(sides, c => Assert.Equal(1, tiles[c].hitPoints));
        Assert.All(diagonals, c => Assert.Equal(2, tiles[c].hitPoints));
        game.Settle();
    }

    [Theory]
    [MemberData(nameof(EdgeCells))]
    public void A_destroyed_piece_hits_slime_on_each_side_within_the_board_and_stops_its_growth(string where, int column, int row)
    {
        _ = where;
        var sides = Around(column, row, [(-1, 0), (1, 0), (0, -1), (0, 1)]);
        var layout = sides.Select(c => Cell(c.C, c.R, TileKind.Slime)).ToArray();
        using var game = Start(levels: MakeLevel(5, 5, layout: layout));
        game.StartPlay();
        var board = game.Board;
        var tiles = sides.ToDictionary(c => c, c => board.slimeTiles[c.C, c.R]!);
        Assert.True(board.MakeSlimeFlag);

        game.Piece(column, row).isMatched = true;
        board.currentState = GameState.wait;
        board.DestroyMatches();

        Assert.All(sides, c => Assert.Equal(1, tiles[c].hitPoints));
        // One hit on slime in a pass turns the flag off. After settling, the number of slime tiles
        // is unchanged: none has grown, and none has broken, since each still had a point left.
        Assert.False(board.MakeSlimeFlag);
        game.Settle();
        Assert.Equal(sides.Count, game.Tagged("Slime").Count);
    }

    [Fact]
    public void Two_entries_of_one_kind_on_a_cell_make_two_tiles_of_which_only_the_later_is_hit()
    {
        using var game = Start(levels: MakeLevel(5, 5, layout: [Cell(2, 2, TileKind.Concrete), Cell(2, 2, TileKind.Concrete)]));
        game.StartPlay();
        var blocks = game.Tagged("Concrete").Select(o => o.GetComponent<TileBackground>()!).ToList();
        Assert.Equal(2, blocks.Count);
        // The grid has one slot per cell, so the later entry replaces the earlier one there. The
        // first block stays on the scene but cannot be reached through the grid, and so keeps its
        // 2 points.
        Assert.Same(blocks[1], game.Board.concreteTiles[2, 2]);

        game.Piece(1, 2).isMatched = true;
        game.Board.currentState = GameState.wait;
        game.Board.DestroyMatches();
        Assert.Equal(2, blocks[0].hitPoints);
        Assert.Equal(1, blocks[1].hitPoints);
        game.Settle();
    }

    [Fact]
    public void A_match_through_a_cell_with_a_breakable_tile_and_a_lock_wears_down_both()
    {
        var layout = new[] { Cell(2, 2, TileKind.Breakable), Cell(2, 2, TileKind.Lock) };
        using var game = Quiet(MakeLevel(5, 5, layout: layout, goals: [Goal("Lock", 5), Goal("Breakable", 5)]));
        var breakable = game.Board.breakableTiles[2, 2]!;
        var lockTile = game.Board.lockTiles[2, 2]!;
        Assert.True(game.Board.allDots[2, 2].IsPresent());

        // Swiping (3, 3) left lines up Purple in column 2 through the covered cell.
        game.Paint(".....", "...P.", "..P..", "..P..", ".....");
        game.Swipe(3, 3, -1, 0);
        game.RunUntilPass();
        // The one destroyed piece at (2, 2) wears down both tiles. The lock breaks at once, while
        // the breakable tile drops from 2 to 1 and keeps its slot, so only the lock's goal moves.
        Assert.Equal(1, breakable.hitPoints);
        Assert.Equal(0.5f, breakable.Alpha());
        Assert.Same(breakable, game.Board.breakableTiles[2, 2]);
        Assert.Null(game.Board.lockTiles[2, 2]);

        game.Settle();
        Assert.True(breakable.Owner.IsPresent());
        Assert.False(lockTile.Owner.IsPresent());
        Assert.Equal(["1/5", "0/5"], game.GameGoalTexts());
    }

    /// <summary>
    /// The limits 0 to 4 match the 5 x 5 levels used here and have to change with them. Cells off
    /// the board are dropped, because the layout and the grids have no place for them.
    /// </summary>
    private static List<(int C, int R)> Around(int column, int row, (int Dc, int Dr)[] offsets) =>
        offsets.Select(o => (C: column + o.Dc, R: row + o.Dr)).Where(c => c.C is >= 0 and < 5 && c.R is >= 0 and < 5).ToList();
}
