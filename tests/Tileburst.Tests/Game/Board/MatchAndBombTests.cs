using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

public class MatchFinderTests
{
    /// <summary>Paints a 7 x 7 quiet board plus a picture of purple cells ('P') and runs one search.</summary>
    private static GameHarness Searched(params string[] rows)
    {
        var game = Start(levels: MakeLevel(7, 7, "RBGYP"));
        game.StartPlay();
        game.PaintQuiet();
        game.Paint(rows);
        game.Search();
        return game;
    }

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
        Assert.Equal(listed, game.Board.allDots.Cast<SceneObject?>().Count(p => p!.GetComponent<Dot>()!.isMatched));
    }

    [Fact]
    public void Crossing_runs_list_the_shared_piece_once_in_scan_order()
    {
        using var game = Searched(".......", ".......", ".......", ".......", ".P.....", ".P.....", "PPP....");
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
        Assert.Equal(10, listed.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(c => (c, 2)), listed.Take(8));
        Assert.Equal([(2, 3), (2, 1)], listed.Skip(8));
    }

    [Fact]
    public void A_row_clear_meeting_a_column_bomb_clears_that_column_and_other_bombs_go_off_no_further()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Paint(".......", ".......", ".......", ".......", ".......", ".......", "PPP....");
        game.Piece(1, 0).MakeRowBomb();
        game.Piece(5, 0).MakeColumnBomb();
        game.Piece(4, 0).MakeAdjacentBomb();
        game.Search();
        var flagged = game.Board.allDots.Cast<SceneObject?>().Select(p => p!.GetComponent<Dot>()!).Where(d => d.isMatched)
            .Select(d => (d.column, d.row)).ToHashSet();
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
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (0, 1), (1, 0), (1, 1), (2, 0) }, listed);
    }

    [Fact]
    public void A_rectangle_of_two_row_and_two_column_bombs_ends_and_clears_both_rows_and_columns()
    {
        using var game = Quiet(MakeLevel(6, 6, "RBGYP"));
        game.Paint("......", "......", "......", "......", "PPP...", "......");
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
        Assert.Equal(expected.Count, game.Finder.currentMatches.Count);
    }

    [Fact]
    public void Colour_bombs_in_a_line_form_a_run_of_their_own()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        for (var c = 2; c < 5; c++) game.Piece(c, 3).MakeColorBomb();
        game.Search();
        Assert.Equal([(2, 3), (3, 3), (4, 3)], Listed(game));
    }
}

public class BombTests
{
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
        swiped.Owner.Tag = "Red";
        game.Swipe(2, 3, 0, -1);
        game.Host.Frames(31);
        Assert.True(partner.isColumnBomb);
        Assert.False(swiped.isColumnBomb);
    }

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
        piece.MakeAdjacentBomb();
        Assert.Equal(2, piece.Owner.Children.Count);
    }
}
