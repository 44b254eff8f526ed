/*
 * Checks which pieces a search lists and flags as matched, and which bombs the board makes from
 * that list. Pictures are written top row first while cells are (column, row) counted from the
 * bottom left, so PPP.... as the last string fills (0, 0) to (2, 0). The search tests paint a
 * board whose filler forms no run, place bombs by hand, call Search and read currentMatches and
 * isMatched. The bomb tests mostly swipe and then count frames, because the list is filled one
 * frame after the swap and matched pieces are destroyed only later, by frame 30.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

public class MatchFinderTests
{
    /// <summary>Paints a 7 x 7 quiet board plus a picture of purple cells ('P') and runs one search.</summary>
    private static GameHarness Searched(params string[] rows)
    {
        // The game is returned undisposed, since the caller still reads its finder and board. Each
        // caller therefore has to hold it in a using declaration.
        var game = Start(levels: MakeLevel(7, 7, "RBGYP"));
        game.StartPlay();
        game.PaintQuiet();
        game.Paint(rows);
        game.Search();
        return game;
    }

    /// <summary>
    /// Keeps the order of currentMatches, so comparing with a list checks the scan order as well as
    /// the cells. A test that cares only about the cells turns the result into a set first.
    /// </summary>
    private static List<(int, int)> Listed(GameHarness game) =>
        game.Finder.currentMatches.Select(p => { var d = p.GetComponent<Dot>()!; return (d.column, d.row); }).ToList();

    [Fact]
    public void A_search_flags_runs_one_frame_after_it_is_started_never_before()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Paint(".......", ".......", ".......", ".......", ".......", ".......", "PPP....");
        game.Finder.FindAllMatches();
        Assert.Empty(game.Finder.currentMatches);
        game.Host.Frame();
        Assert.Equal([(0, 0), (1, 0), (2, 0)], Listed(game));
    }

    /// <summary>
    /// A piece counts as the middle of a run when both neighbours share its colour. PPPP has two
    /// such middles, at columns 1 and 2, whose threes overlap, yet the list holds 4 entries and not
    /// 6. In PP.P no purple piece has purple on both sides, so nothing is listed.
    /// </summary>
    [Theory]
    [InlineData("PPP....", 3)]
    [InlineData("PPPP...", 4)]
    [InlineData("PPPPP..", 5)]
    [InlineData("PP.P...", 0)]
    [InlineData("....PP.", 0)]
    public void Runs_in_a_row_are_found_from_their_middle_pieces(string bottomRow, int listed)
    {
        using var game = Searched(".......", ".......", ".......", ".......", ".......", ".......", bottomRow);
        Assert.Equal(listed, game.Finder.currentMatches.Count);
        // Counts the flags on the board apart from the list, so a piece that was flagged but not
        // listed, or listed but not flagged, fails the test.
        Assert.Equal(listed, game.Board.allDots.Cast<SceneObject?>().Count(p => p!.GetComponent<Dot>()!.isMatched));
    }

    [Fact]
    public void Crossing_runs_list_the_shared_piece_once_in_scan_order()
    {
        using var game = Searched(".......", ".......", ".......", ".......", ".P.....", ".P.....", "PPP....");
        // The row run comes first, through its middle (1, 0). The column run through (1, 1) then
        // adds its upper piece (1, 2) and the middle itself, while (1, 0) is already listed and is
        // not added again.
        Assert.Equal([(0, 0), (1, 0), (2, 0), (1, 2), (1, 1)], Listed(game));
    }

    [Fact]
    public void A_vertical_run_holding_a_row_bomb_lists_the_row_first_then_the_run()
    {
        using var game = Quiet(MakeLevel(8, 5, "RBGYP"));
        game.Paint("........", "..P.....", "..P.....", "..P.....", "........");
        game.Piece(2, 2).MakeRowBomb();
        game.Search();
        var listed = Listed(game);
        // The bomb at (2, 2) brings in the 8 cells of row 2, and the run adds only (2, 3) and (2,
        // 1), because its middle is the bomb itself: 8 + 2 = 10.
        Assert.Equal(10, listed.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(c => (c, 2)), listed.Take(8));
        Assert.Equal([(2, 3), (2, 1)], listed.Skip(8));
    }

    [Fact]
    public void A_row_clear_meeting_a_column_bomb_clears_that_column_and_other_bombs_go_off_no_further()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Paint(".......", ".......", ".......", ".......", ".......", ".......", "PPP....");
        // The run at columns 0 to 2 sets off the row bomb at (1, 0), which reaches the other two
        // bombs at columns 4 and 5 although neither belongs to the run.
        game.Piece(1, 0).MakeRowBomb();
        game.Piece(5, 0).MakeColumnBomb();
        game.Piece(4, 0).MakeAdjacentBomb();
        game.Search();
        var flagged = game.Board.allDots.Cast<SceneObject?>().Select(p => p!.GetComponent<Dot>()!).Where(d => d.isMatched)
            .Select(d => (d.column, d.row)).ToHashSet();
        // Row 0 and column 5 share (5, 0), so 13 cells are expected. The adjacent bomb at (4, 0)
        // is flagged as part of the row, but cells of its square such as (3, 1) and (4, 1) must
        // stay unflagged.
        var expected = Enumerable.Range(0, 7).Select(c => (c, 0)).Concat(Enumerable.Range(0, 7).Select(r => (5, r))).ToHashSet();
        Assert.Equal(expected, flagged);
    }

    [Fact]
    public void An_adjacent_bomb_in_a_corner_takes_the_square_inside_the_board()
    {
        using var game2 = Quiet(MakeLevel(7, 7, "RBGYP"));
        game2.Paint(".......", ".......", ".......", ".......", ".......", ".......", "PPP....");
        game2.Piece(0, 0).MakeAdjacentBomb();
        game2.Search();
        var listed = Listed(game2).ToHashSet();
        // Of the 3 x 3 square around (0, 0) only four cells lie on the board. The fifth entry, (2,
        // 0), is outside the square and comes from the run.
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (0, 1), (1, 0), (1, 1), (2, 0) }, listed);
    }

    [Fact]
    public void A_rectangle_of_two_row_and_two_column_bombs_ends_and_clears_both_rows_and_columns()
    {
        using var game = Quiet(MakeLevel(6, 6, "RBGYP"));
        game.Paint("......", "......", "......", "......", "PPP...", "......");
        // The four bombs form a cycle: row 1 reaches the column bomb at (3, 1), column 3 reaches
        // the row bomb at (3, 3), row 3 reaches the column bomb at (1, 3), and column 1 leads back
        // to the start. A search that fired a bomb again each time it was reached would not end.
        game.Piece(1, 1).MakeRowBomb();
        game.Piece(3, 1).MakeColumnBomb();
        game.Piece(1, 3).MakeColumnBomb();
        game.Piece(3, 3).MakeRowBomb();
        game.Search();
        var flagged = game.Board.allDots.Cast<SceneObject?>().Select(p => p!.GetComponent<Dot>()!).Where(d => d.isMatched)
            .Select(d => (d.column, d.row)).ToHashSet();
        var expected = new HashSet<(int, int)>();
        for (var i = 0; i < 6; i++)
        {
            expected.Add((i, 1));
            expected.Add((i, 3));
            expected.Add((1, i));
            expected.Add((3, i));
        }
        Assert.Equal(expected, flagged);
        // Two rows and two columns of 6 cross in 4 cells, so the set holds 24 - 4 = 20. An equal
        // list count shows that the crossings were listed once.
        Assert.Equal(expected.Count, game.Finder.currentMatches.Count);
    }

    [Fact]
    public void Colour_bombs_in_a_line_form_a_run_of_their_own()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        // Making a colour bomb gives the piece the tag Color, so three side by side match each
        // other whatever colours they had before.
        for (var c = 2; c < 5; c++) game.Piece(c, 3).MakeColorBomb();
        game.Search();
        Assert.Equal([(2, 3), (3, 3), (4, 3)], Listed(game));
    }

    [Theory]
    [InlineData(TileKind.Blank)]
    [InlineData(TileKind.Concrete)]
    [InlineData(TileKind.Slime)]
    public void A_cell_without_a_piece_breaks_a_run_and_pairs_at_the_edges_make_none(TileKind kind)
    {
        // The layout takes the pieces out of (2, 3) and (3, 2), which leaves null or absent
        // entries in allDots. That is why the count at the end tests IsPresent before it reads the
        // Dot.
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
        Assert.Equal(3, game.Board.allDots.Cast<SceneObject?>().Count(p => p.IsPresent() && p.GetComponent<Dot>()!.isMatched));
    }

    [Fact]
    public void Pieces_flagged_by_a_colour_bomb_swap_stay_off_the_list_and_a_row_bomb_among_them_clears_no_row()
    {
        using var game = Quiet(MakeLevel(6, 6));
        var board = game.Board;
        game.Piece(2, 2).MakeColorBomb();
        var color = game.Piece(3, 2).Color;
        // Any piece of the partner's colour will do as long as it is outside row 2, where the swap
        // takes place. Its row then holds no swapped piece, and the neighbours picked below could
        // be destroyed only if the row bomb went off.
        var rowBomb = board.allDots.Cast<SceneObject?>().Select(p => p!.GetComponent<Dot>()!)
            .First(d => d.Color == color && d.row != 2);
        rowBomb.MakeRowBomb();
        var rowNeighbours = Enumerable.Range(0, 6).Select(c => board.allDots[c, rowBomb.row]!)
            .Where(p => p.Tag != color).ToList();

        game.Swipe(2, 2, 1, 0);
        // After 29 frames the pieces are flagged but not yet destroyed, the last moment to see
        // that the list is empty. The next frame runs the destroy step.
        game.Host.Frames(29);
        Assert.True(rowBomb.isMatched);
        Assert.Empty(game.Finder.currentMatches);

        game.Host.Frame();
        Assert.True(rowBomb.Owner.IsDestroyRequested);
        Assert.All(rowNeighbours, p => Assert.False(p.IsDestroyRequested));
    }
}

public class BombTests
{
    /// <summary>
    /// In the first case the piece rises from (2, 2) to (2, 3) and closes columns 0 to 3 of row 3:
    /// four in a line by a vertical move, so a column bomb. The second closes four by a sideways
    /// move and gives a row bomb. Five in a line give a colour bomb, two crossing runs of three an
    /// adjacent bomb, and a plain three nothing.
    /// </summary>
    public static TheoryData<string[], int, int, int, int, string> Swaps => new()
    {
        // picture (7 x 7, top row first), swiped cell, direction, expected bomb on the swiped piece
        { [".......", ".......", ".......", "PP.P...", "..P....", ".......", "......."], 2, 2, 0, 1, "column" },
        { [".......", ".......", "...P...", "...P...", "..P....", "...P...", "......."], 2, 2, 1, 0, "row" },
        { [".......", ".......", ".......", "PP.PP..", "..P....", ".......", "......."], 2, 2, 0, 1, "color" },
        { [".......", ".......", ".......", "PP.B...", "..P....", "..P....", "......."], 3, 3, -1, 0, "adjacent" },
        { [".......", ".......", ".......", "P.P....", ".P.....", ".P.....", "......."], 1, 4, 0, -1, "adjacent" },
        { [".......", ".......", ".......", "P.P....", ".......", ".......", "......."], 1, 4, 0, -1, "none" },
        { [".......", ".......", ".......", ".......", "PP.....", "..P....", "......."], 2, 1, 0, 1, "none" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_swap_makes_the_bomb_its_shape_and_direction_call_for(string[] picture, int column, int row, int dx, int dy, string bomb)
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Paint(picture);
        // The piece that moves is purple too, whatever the letter in the picture says.
        game.Piece(column, row).Owner.Tag = "Purple";
        var swiped = game.Piece(column, row);
        game.Swipe(column, row, dx, dy);
        game.Host.Frames(31);
        var kind = swiped.isColorBomb ? "color" : swiped.isRowBomb ? "row" : swiped.isColumnBomb ? "column" : swiped.isAdjacentBomb ? "adjacent" : "none";
        Assert.Equal(bomb, kind);
        // A piece that becomes a bomb is spared while the rest of its run is destroyed. Without a
        // bomb, the swiped piece goes with the run.
        Assert.Equal(bomb != "none", swiped.Owner.IsPresent() && !swiped.Owner.IsDestroyRequested);
        if (bomb == "color") Assert.Equal("Color", swiped.Owner.Tag);
        if (bomb != "none") Assert.Single(swiped.Owner.Children);
    }

    [Fact]
    public void Moving_the_partner_into_a_line_of_four_makes_the_partner_the_bomb()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Paint(".......", ".......", ".......", "PP.P...", "..P....", ".......", ".......");
        var partner = game.Piece(2, 2);
        var swiped = game.Piece(2, 3);
        // Red keeps the swiped piece out of the purple line. Swiping it down lifts the partner
        // from (2, 2) to (2, 3), so the partner is the one that completes columns 0 to 3.
        swiped.Owner.Tag = "Red";
        game.Swipe(2, 3, 0, -1);
        game.Host.Frames(31);
        Assert.True(partner.isColumnBomb);
        Assert.False(swiped.isColumnBomb);
    }

    /// <summary>
    /// The numbers are the result types: 1 for five in a line, 2 for crossing runs, 3 for four in a
    /// line and 0 for no bomb. A line of six also gives 0, and a line of four with a run of three
    /// hanging from its end counts as 3, not 2.
    /// </summary>
    public static TheoryData<string[], int> Shapes => new()
    {
        { ["PPP....", ".......", ".......", ".......", ".......", ".......", "......."], 0 },
        { ["PPPP...", ".......", ".......", ".......", ".......", ".......", "......."], 3 },
        { ["PPPPP..", ".......", ".......", ".......", ".......", ".......", "......."], 1 },
        { ["PPPPPP.", ".......", ".......", ".......", ".......", ".......", "......."], 0 },
        { ["PPP....", "P......", "P......", ".......", ".......", ".......", "......."], 2 },
        { [".PPP...", "..P....", "..P....", ".......", ".......", ".......", "......."], 2 },
        { ["..P....", ".PPP...", "..P....", ".......", ".......", ".......", "......."], 2 },
        { ["PPPP...", "P......", "P......", ".......", ".......", ".......", "......."], 3 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ColumnOrRow_classifies_the_listed_shape(string[] picture, int type)
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Paint(picture);
        game.Search();
        var result = game.Board.ColumnOrRow();
        Assert.Equal(type, result.type);
        Assert.Equal(type == 0 ? "" : "Purple", result.color);
    }

    /// <summary>
    /// Type 3 does not say which line bomb is due; the swipe angle decides. The limits are uneven:
    /// 45 and 135 both fall to the row bomb, while -135 falls to the column bomb.
    /// </summary>
    [Theory]
    [InlineData(135f, "row")]
    [InlineData(-135f, "column")]
    [InlineData(45f, "row")]
    [InlineData(90f, "column")]
    public void The_line_bomb_follows_the_swipe_angle_with_its_own_limits(float angle, string expected)
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Paint(".......", ".......", ".......", "PPPP...", ".......", ".......", ".......");
        game.Search();
        var piece = game.Piece(1, 3);
        // No swipe takes place here, so the angle and currentDot are set by hand before
        // CheckToMakeBombs reads them. The search has already flagged the piece as part of the
        // run, so the last assertion shows that making the bomb clears the flag.
        piece.swipeAngle = angle;
        game.Board.currentDot = piece;
        game.Board.CheckToMakeBombs();
        Assert.Equal(expected == "row", piece.isRowBomb);
        Assert.Equal(expected == "column", piece.isColumnBomb);
        Assert.False(piece.isMatched);
    }

    [Fact]
    public void A_piece_that_already_is_another_bomb_stays_that_bomb()
    {
        using var game = Start(levels: MakeLevel(7, 7, "RBGYP"));
        game.StartPlay();
        var piece = game.Piece(3, 3);
        piece.MakeAdjacentBomb();
        piece.MakeRowBomb();
        piece.MakeColorBomb();
        Assert.True(piece.isAdjacentBomb);
        Assert.False(piece.isRowBomb || piece.isColorBomb);
        Assert.Single(piece.Owner.Children);
        // Another kind is refused, but the same kind is not: repeating the call adds a second
        // marker child. The single child therefore has to be checked before this line.
        piece.MakeAdjacentBomb();
        Assert.Equal(2, piece.Owner.Children.Count);
    }

    [Fact]
    public void A_chosen_piece_that_already_is_an_adjacent_bomb_survives_the_pass_as_that_bomb_without_a_row_marker()
    {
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
        // The piece is chosen for the row bomb and so loses its matched flag, although MakeRowBomb
        // leaves an adjacent bomb unchanged. It survives with its one old marker.
        Assert.False(swiped.isRowBomb || swiped.isMatched || swiped.Owner.IsDestroyRequested);
        Assert.Single(swiped.Owner.Children);
    }

    [Fact]
    public void A_swiped_row_bomb_completing_a_line_of_four_lists_its_row_and_is_spared_with_a_second_row_marker()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Paint(".......", ".......", ".......", "PPP.P..", ".......", ".......", ".......");
        var swiped = game.Piece(4, 3);
        swiped.MakeRowBomb();

        game.Swipe(4, 3, -1, 0);
        game.Host.Frame();
        var row = Enumerable.Range(0, 7).Select(c => game.Board.allDots[c, 3]!).ToList();
        // The bomb has moved to (3, 3) and brings in its whole row from column 0 to 6, so the list
        // equals the row in order, including columns 4 to 6 outside the run.
        Assert.Equal(row, game.Finder.currentMatches);

        game.Host.Frames(29);
        Assert.All(row.Where(p => p != swiped.Owner), p => Assert.True(p.IsDestroyRequested));
        Assert.True(swiped.isRowBomb);
        Assert.False(swiped.isMatched || swiped.Owner.IsDestroyRequested);
        // The sideways swipe calls for a row bomb on a piece that already is one, which adds a
        // second marker beside the first.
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
        // Each of the two searches fires the row bomb at (0, 3) and takes one point: 2 - 2 = 0.
        // The grid slot empties at once, while the object stays until the next frame.
        Assert.Equal(0, concrete.hitPoints);
        Assert.Null(game.Board.concreteTiles[6, 3]);
        game.Host.Frame();
        Assert.False(concrete.Owner.IsPresent());
    }

    [Fact]
    public void A_column_bomb_on_a_board_taller_than_wide_hits_the_concrete_on_every_row_of_its_column()
    {
        // With 9 rows and 5 columns, a clear that counted rows by the board's width would miss
        // rows 5 to 8. The block at (4, 8) lies outside column 2 and must keep both points.
        var blocks = new[] { 0, 3, 4, 5, 6, 7, 8 }.Select(r => Cell(2, r, TileKind.Concrete)).Append(Cell(4, 8, TileKind.Concrete)).ToArray();
        using var game = Quiet(MakeLevel(5, 9, "RBGYP", layout: blocks));
        game.Paint(".....", ".....", ".....", ".....", ".....", ".....", ".....", "PPP..", ".....");
        game.Piece(2, 1).MakeColumnBomb();

        game.Search();
        Assert.All(new[] { 0, 3, 4, 5, 6, 7, 8 }, r => Assert.Equal(1, game.Board.concreteTiles[2, r]!.hitPoints));
        Assert.Equal(2, game.Board.concreteTiles[4, 8]!.hitPoints);
    }
}
