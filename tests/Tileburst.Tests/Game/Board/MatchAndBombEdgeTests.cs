/*
 * Fixes edge cases of the match search and of bombs on hand-painted boards, where the first
 * painted string is the top row and the last is row 0. Some cases call the search directly; others
 * swipe and step frame by frame, because matches are flagged and listed soon after the swipe while
 * the pass that destroys pieces comes on the 30th frame. Checking on both sides of that frame
 * separates what the search found from what the pass did with it.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

public class MatchFinderEdgeTests
{
    /// <summary>
    /// Keeps the order of the match list, so the expected cells must be given in the order the
    /// search adds them.
    /// </summary>
    private static List<(int, int)> Listed(GameHarness game) =>
        game.Finder.currentMatches.Select(p => { var d = p.GetComponent<Dot>()!; return (d.column, d.row); }).ToList();

    [Theory]
    [InlineData(TileKind.Blank)]
    [InlineData(TileKind.Concrete)]
    [InlineData(TileKind.Slime)]
    public void A_cell_without_a_piece_breaks_a_run_and_pairs_at_the_edges_make_none(TileKind kind)
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP", layout: [Cell(2, 3, kind), Cell(3, 2, kind)]));
        // Row 3 and column 3 each hold P P, a hole, P P; only (3..5, 3) is a run. The pairs on the top
        // and right edges have a different third piece beside them.
        game.Paint(
            "P....PP",
            "P.....P",
            "...P...",
            "PP#PPP.",
            "...#...",
            "...P...",
            "...P...");
        game.Search();
        Assert.Equal([(3, 3), (4, 3), (5, 3)], Listed(game));
        // Counts the flags over the whole board as well, which would reveal a piece flagged but
        // missing from the list.
        Assert.Equal(3, game.Board.allDots.Cast<SceneObject?>().Count(p => p.IsPresent() && p.GetComponent<Dot>()!.isMatched));
    }

    [Fact]
    public void Pieces_flagged_by_a_colour_bomb_swap_stay_off_the_list_and_a_row_bomb_among_them_clears_no_row()
    {
        using var game = Quiet(MakeLevel(6, 6));
        var board = game.Board;
        game.Piece(2, 2).MakeColorBomb();
        var color = game.Piece(3, 2).Color;
        // Staying out of row 2 keeps the swapped colour bomb from being one of the row's
        // neighbours.
        var rowBomb = board.allDots.Cast<SceneObject?>().Select(p => p!.GetComponent<Dot>()!)
            .First(d => d.Color == color && d.row != 2);
        rowBomb.MakeRowBomb();
        // Pieces of other colours are not hit by the colour bomb, so they would go only if the row
        // bomb cleared its row.
        var rowNeighbours = Enumerable.Range(0, 6).Select(c => board.allDots[c, rowBomb.row]!)
            .Where(p => p.Tag != color).ToList();

        game.Swipe(2, 2, 1, 0);
        // One frame short of the pass: the flags are set, but nothing has been destroyed yet.
        game.Host.Frames(29);
        Assert.True(rowBomb.isMatched);
        Assert.Empty(game.Finder.currentMatches);

        game.Host.Frame();
        Assert.True(rowBomb.Owner.IsDestroyRequested);
        Assert.All(rowNeighbours, p => Assert.False(p.IsDestroyRequested));
    }
}

public class BombEdgeTests
{
    [Fact]
    public void A_chosen_piece_that_already_is_an_adjacent_bomb_survives_the_pass_as_that_bomb_without_a_row_marker()
    {
        // Purple stands at rows 1, 3 and 4 of column 3, and the swipe fills row 2.
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        // Swiping (2, 2) right completes a line of four in column 3: a row bomb is due.
        game.Paint(".......", ".......", "...P...", "...P...", "..P....", "...P...", ".......");
        var swiped = game.Piece(2, 2);
        swiped.MakeAdjacentBomb();
        var line = new[] { game.Piece(3, 1), game.Piece(3, 3), game.Piece(3, 4) };

        game.Swipe(2, 2, 1, 0);
        game.Host.Frames(30);
        Assert.All(line, d => Assert.True(d.Owner.IsDestroyRequested));
        Assert.True(swiped.isAdjacentBomb);
        Assert.False(swiped.isRowBomb || swiped.isMatched || swiped.Owner.IsDestroyRequested);
        // One child is the adjacent bomb's own marker; an added row marker would make two.
        Assert.Single(swiped.Owner.Children);
    }

    [Fact]
    public void A_swiped_row_bomb_completing_a_line_of_four_lists_its_row_and_is_spared_with_a_second_row_marker()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        // Purple holds columns 0, 1, 2 and 4 of row 3, and moving the last one left closes the gap
        // at column 3.
        game.Paint(".......", ".......", ".......", "PPP.P..", ".......", ".......", ".......");
        var swiped = game.Piece(4, 3);
        swiped.MakeRowBomb();

        game.Swipe(4, 3, -1, 0);
        game.Host.Frame();
        // Though only four pieces line up, the row bomb brings in all seven, listed once each from
        // left to right.
        var row = Enumerable.Range(0, 7).Select(c => game.Board.allDots[c, 3]!).ToList();
        Assert.Equal(row, game.Finder.currentMatches);

        game.Host.Frames(29);
        Assert.All(row.Where(p => p != swiped.Owner), p => Assert.True(p.IsDestroyRequested));
        Assert.True(swiped.isRowBomb);
        Assert.False(swiped.isMatched || swiped.Owner.IsDestroyRequested);
        // The marker it had before the swipe and the one added by the pass.
        Assert.Equal(2, swiped.Owner.Children.Count);
    }

    [Fact]
    public void A_row_bomb_swapped_into_a_plain_run_hits_the_concrete_of_its_row_once_per_search()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP", layout: [Cell(6, 3, TileKind.Concrete)]));
        game.Paint(".......", ".......", ".......", "PP.....", "..P....", ".......", ".......");
        game.Piece(0, 3).MakeRowBomb();
        var concrete = game.Board.concreteTiles[6, 3]!;
        Assert.Equal(2, concrete.hitPoints);

        // The two swapped pieces each start a search, and each finds the run with the bomb in it.
        game.Swipe(2, 2, 0, 1);
        game.Host.Frame();
        // Two searches at one hit each take the 2 hit points down to 0 within a single frame.
        Assert.Equal(0, concrete.hitPoints);
        // The grid entry is cleared at once, while the object itself is checked for absence a
        // frame later.
        Assert.Null(game.Board.concreteTiles[6, 3]);
        game.Host.Frame();
        Assert.False(concrete.Owner.IsPresent());
    }

    [Fact]
    public void A_column_bomb_on_a_board_taller_than_wide_hits_the_concrete_on_every_row_of_its_column()
    {
        // Rows 5 to 8 lie beyond the board's width of 5, so a walk up the column bounded by the
        // width would miss them. The block at (4, 8) stands in another column as a control.
        var blocks = new[] { 0, 3, 4, 5, 6, 7, 8 }.Select(r => Cell(2, r, TileKind.Concrete)).Append(Cell(4, 8, TileKind.Concrete)).ToArray();
        using var game = Quiet(MakeLevel(5, 9, "RBGYP", layout: blocks));
        game.Paint(".....", ".....", ".....", ".....", ".....", ".....", ".....", "PPP..", ".....");
        game.Piece(2, 1).MakeColumnBomb();

        game.Search();
        // A single search takes one hit point from each block, 2 down to 1.
        Assert.All(new[] { 0, 3, 4, 5, 6, 7, 8 }, r => Assert.Equal(1, game.Board.concreteTiles[2, r]!.hitPoints));
        Assert.Equal(2, game.Board.concreteTiles[4, 8]!.hitPoints);
    }
}
