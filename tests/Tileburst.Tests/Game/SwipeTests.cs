/*
 * Checks how a press and a release on the board become a swipe, a tap or nothing. One test feeds
 * angles straight to the direction function; the others send pointer events through the headless
 * host and then read the board state, the current dot and the pieces' cells. Where nothing may
 * move, a picture of the board taken beforehand is compared with one taken some frames later,
 * which leaves a wrong glide time to show.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Game.GameHarness;

namespace Tileburst.Tests.Game;

public class SwipeTests
{
    /// <summary>
    /// Angle in degrees, start column and expected name. An upper bound belongs to the sector below
    /// it: 45 is still right and 45.01 is up. At -135 left is preferred, but from column 0 there is
    /// no cell to the left, so the same angle gives down. Exactly -45 belongs to no direction.
    /// </summary>
    public static TheoryData<float, int, string> Angles => new()
    {
        { 0f, 2, "right" },
        { 45f, 2, "right" },
        { 45.01f, 2, "up" },
        { 135f, 2, "up" },
        { 135.01f, 2, "left" },
        { 180f, 2, "left" },
        { -180f, 2, "left" },
        { -135f, 2, "left" },
        { -135f, 0, "down" },
        { -90f, 2, "down" },
        { -45f, 2, "none" },
        { -45f, 0, "none" },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_angle_picks_a_direction_within_the_board(float angle, int column, string expected)
    {
        // Row 2 of a 5 by 5 board has neighbours above and below, so the column alone decides
        // whether an edge is in the way.
        var direction = Dot.SwipeDirection(angle, column, 2, 5, 5);
        var name = direction switch
        {
            null => "none",
            { X: 1 } => "right",
            { X: -1 } => "left",
            { Y: 1 } => "up",
            _ => "down",
        };
        Assert.Equal(expected, name);
    }

    [Fact]
    public void A_release_exactly_swipeResist_away_is_a_tap()
    {
        // The release is exactly 1 away on both axes. The diagonal of about 1.41 does not count,
        // as 1.1 along one axis is already enough for a swipe in a later test.
        using var game = Start(levels: MakeLevel(5, 5));
        game.StartPlay();
        var before = game.Picture();
        game.Host.Press(new Vector2(2, 2));
        game.Host.Release(new Vector2(3, 3));
        Assert.Equal(GameState.move, game.Board.currentState);
        // A tap leaves the current dot unset, unlike a swipe off the edge, which sets it.
        Assert.Null(game.Board.currentDot);
        game.Host.Frames(10);
        Assert.Equal(before, game.Picture());
    }

    /// <summary>
    /// One swipe over each edge, in the order right, top, left, bottom.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 1, 0)]
    [InlineData(2, 4, 0, 1)]
    [InlineData(0, 2, -1, 0)]
    [InlineData(2, 0, 0, -1)]
    public void A_swipe_off_the_edge_does_nothing_but_still_sets_currentDot(int column, int row, int dx, int dy)
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.StartPlay();
        var piece = game.Piece(column, row);
        var before = game.Picture();
        game.Swipe(column, row, dx, dy);
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Same(piece, game.Board.currentDot);
        game.Host.Frames(10);
        Assert.Equal(before, game.Picture());
    }

    [Fact]
    public void An_unmatched_swap_glides_back_and_returns_to_move_one_second_after_the_release()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var before = game.Picture();
        var swiped = game.Piece(1, 1);
        game.Swipe(1, 1, 1, 0);
        Assert.Equal(GameState.wait, game.Board.currentState);
        // At 60 frames to the second, the board must still wait after frame 59 and be free on
        // frame 60.
        game.Host.Frames(59);
        Assert.Equal(GameState.wait, game.Board.currentState);
        game.Host.Frame();
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Null(game.Board.currentDot);
        game.Host.Frames(10);
        Assert.Equal(before, game.Picture());
        // The piece's own column and row must be restored too, not just its place in the picture.
        Assert.Equal((1, 1), (swiped.column, swiped.row));
        Assert.Equal(0, game.Score.score);
    }

    [Fact]
    public void A_press_in_wait_does_not_move_the_start_of_the_next_swipe()
    {
        using var game = Quiet(MakeLevel(5, 5));
        game.Host.Press(new Vector2(1, 1));
        // The state is set by hand so that the second press falls in wait. If that press did move
        // the start, the release would be just 0.7 to the right of it and count as a tap.
        game.Board.currentState = GameState.wait;
        game.Host.Release(new Vector2(1, 1));
        game.Host.Press(new Vector2(1.4f, 1.4f));
        game.Board.currentState = GameState.move;
        // Measured from (1, 1), not from (1.4, 1.4): 1.1 to the right is long enough.
        game.Host.Release(new Vector2(2.1f, 1.4f));
        Assert.Equal(GameState.wait, game.Board.currentState);
        Assert.Equal(2, game.Piece(2, 1).column);
    }

    [Fact]
    public void A_release_over_another_piece_belongs_to_the_pressed_one()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var pressed = game.Piece(1, 1);
        game.Host.Press(new Vector2(1, 1));
        // The release lies two cells up, but the piece moves one: distance decides whether it is a
        // swipe, not how far the piece goes.
        game.Host.Release(new Vector2(1, 3));
        Assert.Same(pressed, game.Board.currentDot);
        Assert.Equal((1, 2), (pressed.column, pressed.row));
    }

    /// <summary>
    /// The first case blocks the pressed cell (1, 1) itself, the others the target cell (2, 1).
    /// </summary>
    [Theory]
    [InlineData(TileKind.Lock, 1, 1)]
    [InlineData(TileKind.Lock, 2, 1)]
    [InlineData(TileKind.Blank, 2, 1)]
    [InlineData(TileKind.Concrete, 2, 1)]
    public void A_swipe_from_or_onto_a_blocked_cell_does_nothing(TileKind kind, int x, int y)
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(x, y, kind)]));
        var before = game.Picture();
        game.Swipe(1, 1, 1, 0);
        Assert.Equal(GameState.move, game.Board.currentState);
        game.Host.Frames(10);
        Assert.Equal(before, game.Picture());
    }

    [Fact]
    public void A_colour_bomb_swap_counts_and_clears_every_piece_of_the_partners_colour()
    {
        using var game = Quiet(MakeLevel(6, 6));
        var bomb = game.Piece(2, 2);
        bomb.MakeColorBomb();
        var partner = game.Piece(3, 2);
        var color = partner.Color;
        // Collected before the swipe, because the pieces are gone from the board once the cascade
        // has settled.
        var sameColour = game.Board.allDots.Cast<SceneObject?>().Where(p => p.IsPresent() && p.Tag == color).ToList();
        game.Swipe(2, 2, 1, 0);
        // Just over half a second: the pieces are marked and scored but their flags can still be
        // read. With six pieces of the colour, the bomb makes seven and the score is 7 * 20 = 140.
        game.Host.Frames(31);
        Assert.All(sameColour, p => Assert.True(p!.GetComponent<Dot>()!.isMatched));
        Assert.True(bomb.isMatched);
        Assert.Equal((sameColour.Count + 1) * 20, game.Score.score);
        game.Settle();
        Assert.All(sameColour, p => Assert.False(p.IsPresent()));
        Assert.False(bomb.Owner.IsPresent());
    }

    [Fact]
    public void The_secondary_button_over_a_piece_makes_it_an_adjacent_bomb_with_a_marker()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.StartPlay();
        var piece = game.Piece(2, 2);
        // Button 1 is the secondary one. Press and release share a spot, so no swipe can come of
        // it.
        game.Host.Press(new Vector2(2, 2), button: 1);
        game.Host.Release(new Vector2(2, 2), button: 1);
        Assert.True(piece.isAdjacentBomb);
        Assert.Single(piece.Owner.Children);
    }
}
