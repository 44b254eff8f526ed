/*
 * Exercises how a press and release on a piece become a swap, a tap or a refused swipe, from the
 * bare angle rule in Dot.SwipeDirection up to full boards run frame by frame. Most tests start a
 * harness, press and release at board coordinates, then look at the piece's cell, the board's
 * state and its currentDot. Timing matters: a press made while the board is in wait must not turn
 * into a swap later. Refused builds the cases shared by the two refusal tests, and the last tests
 * cover the colour bomb and the secondary-button shortcut.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Tests.Game.Input;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Pieces;

public class SwipeTests
{
    /// <summary>
    /// The sectors meet at the diagonals, and the rows pin who owns each boundary: 45 is still
    /// right while 45.01 is up. At -135 column 2 goes left, but column 0 has no cell on its left,
    /// so the same angle falls through to down. Exactly -45 belongs to no direction.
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
        // The row is fixed at 2 on a 5 by 5 board, so there is room above and below and only the
        // column can rule a direction out.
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

    /// <summary>Where the piece went (right, up, left, down), "tap" when nothing happened, or "refused".</summary>
    private static string Outcome(GameHarness game, Dot piece, (int, int) cell, int refusals)
    {
        // A changed cell is enough to name the direction, because the swap updates column and row
        // at the release, before the glide or any swing back.
        if ((piece.column, piece.row) != cell)
        {
            return (piece.column - cell.Item1, piece.row - cell.Item2) switch
            {
                (1, 0) => "right",
                (-1, 0) => "left",
                (0, 1) => "up",
                _ => "down",
            };
        }
        Assert.Equal(GameState.move, game.Board.currentState);
        // A tap needs both no refusal and an empty currentDot. Other combinations give a text such
        // as "2 refusals" or "0 refusals", which matches no expected value and so shows the count
        // in the failure.
        return refusals == 1 ? "refused" : refusals == 0 && game.Board.currentDot is null ? "tap" : $"{refusals} refusals";
    }

    // Drags from the centre of (2, 2) on a 5 x 5 board, in cells (54 px a cell in the 540 x 864 window).
    public static TheoryData<float, float, string> Drags => new()
    {
        { 0.31f, 0f, "right" },   // the shortest drag that swaps: 17 px
        { 0.29f, 0f, "tap" },     // just under: 16 px
        { 0f, -0.31f, "down" },
        { -0.29f, 0.29f, "tap" },
        { 1f, 0f, "right" },      // one cell
        { -1.5f, 0f, "left" },    // a cell and a half, as the bot drags
        { 0f, 1.5f, "up" },
        { 0.06f, -0.04f, "tap" }, // the wobble of a press
        { 0f, 0f, "tap" },
        { 0.5f, 0.5f, "right" },  // diagonals: up-right takes the horizontal,
        { -0.5f, 0.5f, "up" },    // up-left the vertical,
        { -0.5f, -0.5f, "left" }, // down-left the horizontal,
        { 0.5f, -0.5f, "refused" }, // and exactly down-right is no direction at all
        { 0.5f, -0.45f, "right" },
        { 0.45f, -0.5f, "down" },
        { 0.6f, 0.4f, "right" },
        { 0.4f, 0.6f, "up" },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_swaps_once_it_is_longer_than_the_pieces_swipeResist_on_an_axis(float dx, float dy, string expected)
    {
        using var game = Quiet(MakeLevel(5, 5));
        var piece = game.Piece(2, 2);
        // The drag table is built around 0.3, with rows at 0.29 and 0.31, so a different resist
        // would make those rows test something else.
        Assert.Equal(0.3f, piece.swipeResist);
        var refusals = 0;
        // Subscribed before the press so that a refusal raised during the release is counted.
        game.Board.SwipeRefused += _ => refusals++;
        game.Host.Press(new Vector2(2, 2));
        game.Host.Release(new Vector2(2 + dx, 2 + dy));
        Assert.Equal(expected, Outcome(game, piece, (2, 2), refusals));
        // Click-click sees the same boundary: a tap picks the piece up, a swipe does not.
        var selected = game.Engine.FindSingle<PieceSelection>()!.Selected;
        Assert.Equal(expected == "tap" ? piece.Owner : null, selected);
    }

    [Fact]
    public void A_release_exactly_swipeResist_away_on_both_axes_is_a_tap()
    {
        using var game = Quiet(MakeLevel(5, 5));
        // The piece at (0, 0) keeps the arithmetic exact: the release coordinate is the drag
        // length itself, with no rounding from adding it to a cell number.
        var piece = game.Piece(0, 0);
        var resist = piece.swipeResist;
        game.Host.Press(Vector2.Zero);
        game.Host.Release(new Vector2(resist, resist));
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Null(game.Board.currentDot);

        game.Host.Press(Vector2.Zero);
        // One float step more on x alone passes the resist. The angle is still about 45 degrees,
        // which counts as right, so the piece goes to (1, 0).
        game.Host.Release(new Vector2(MathF.BitIncrement(resist), resist));
        Assert.Equal((1, 0), (piece.column, piece.row));
    }

    /// <summary>
    /// Each row takes the middle piece of one edge and swipes it straight outwards, so the missing
    /// neighbour is the only thing in the way.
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
        // This is what separates a refused swipe from a tap: the drag was long enough to make the
        // piece current, although no swap followed.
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
        // At 60 frames a second the return falls on the sixtieth frame after the swipe, so the
        // board must still be waiting at 59.
        game.Host.Frames(59);
        Assert.Equal(GameState.wait, game.Board.currentState);
        game.Host.Frame();
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Null(game.Board.currentDot);
        // The cell numbers are already restored here, but the pieces still need some frames to
        // glide home before the pictures are compared.
        game.Host.Frames(10);
        Assert.Equal(before, game.Picture());
        Assert.Equal((1, 1), (swiped.column, swiped.row));
        Assert.Equal(0, game.Score.score);
    }

    /// <summary>
    /// Swipes (1, 2) down from the top of its cell onto (1, 1), a swap that swings back, and presses the
    /// piece again while it waits on (1, 1): the board is busy, and the last press it took is far away.
    /// </summary>
    private static Dot PressWhileTheSwapSwingsBack(GameHarness game)
    {
        var piece = game.Piece(1, 2);
        // The press is high in the cell of (1, 2) and the release 1.15 lower, well past the
        // resist. This start point at y 2.45 is the last press the board accepts, which the
        // callers rely on.
        game.Host.Press(new Vector2(1, 2.45f));
        game.Host.Release(new Vector2(1, 1.3f));
        Assert.Equal((1, 1), (piece.column, piece.row));
        game.Host.Frames(10);
        game.Host.Press(new Vector2(1, 1));
        // The engine does register the second press on the piece even though the board is in wait;
        // that mismatch is the situation being set up.
        Assert.Same(piece.Owner, game.Engine.PressedObject);
        Assert.Equal(GameState.wait, game.Board.currentState);
        // The button stays down while the swap swings back, so the caller receives a piece at (1,
        // 2) that is still held from a press at (1, 1).
        Assert.True(game.Host.RunUntil(() => game.Board.currentState == GameState.move, 120));
        Assert.Equal((1, 2), (piece.column, piece.row));
        return piece;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    public void A_press_made_while_the_board_was_busy_does_not_swap_when_let_go_after_it_hands_back(float dx, float dy)
    {
        using var game = Quiet(MakeLevel(5, 5));
        var before = game.Picture();
        var piece = PressWhileTheSwapSwingsBack(game);
        var refusals = 0;
        game.Board.SwipeRefused += _ => refusals++;

        // Measured from the old press at (1, 2.45) this release would be a downward drag of 1.45
        // and would swap. Measured from the real press it is at most 0.2, below the resist, so
        // nothing may move, be selected or be refused.
        game.Host.Release(new Vector2(1 + dx, 1 + dy));

        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Equal((1, 2), (piece.column, piece.row));
        Assert.Null(game.Engine.FindSingle<PieceSelection>()!.Selected);
        Assert.Equal(0, refusals);
        game.Host.Frames(10);
        Assert.Equal(before, game.Picture());
        Assert.True(game.AllAtRest());
    }

    [Fact]
    public void After_a_press_the_board_was_busy_for_the_next_press_swipes_from_where_it_was_made()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var piece = PressWhileTheSwapSwingsBack(game);
        // Lets go of the held press first, so that the next one starts afresh.
        game.Host.Release(new Vector2(1, 1));
        game.Host.Press(new Vector2(1.4f, 2.4f));
        // From its own press this drag is 0.4 to the right, giving (2, 2). Measured from the
        // earlier press at (1, 1) it would be 0.8 across and 1.4 up, about 60 degrees, and the
        // piece would go up instead.
        game.Host.Release(new Vector2(1.8f, 2.4f));
        Assert.Equal((2, 2), (piece.column, piece.row));
    }

    [Fact]
    public void A_release_over_another_piece_belongs_to_the_pressed_one()
    {
        using var game = Quiet(MakeLevel(5, 5));
        var pressed = game.Piece(1, 1);
        game.Host.Press(new Vector2(1, 1));
        // The drag is two cells long, yet it moves the pressed piece by one cell only, to (1, 2);
        // the piece under the release at (1, 3) plays no part.
        game.Host.Release(new Vector2(1, 3));
        Assert.Same(pressed, game.Board.currentDot);
        Assert.Equal((1, 2), (pressed.column, pressed.row));
    }

    /// <summary>
    /// The swipe always runs from (1, 1) to (2, 1), so x and y decide which end is blocked: the
    /// first row locks the swiped piece, the others block its target.
    /// </summary>
    [Theory]
    [InlineData(TileKind.Lock, 1, 1)]
    [InlineData(TileKind.Lock, 2, 1)]
    [InlineData(TileKind.Blank, 2, 1)]
    [InlineData(TileKind.Concrete, 2, 1)]
    [InlineData(TileKind.Slime, 2, 1)]
    public void A_swipe_from_or_onto_a_blocked_cell_does_nothing(TileKind kind, int x, int y)
    {
        using var game = Quiet(MakeLevel(5, 5, layout: [Cell(x, y, kind)]));
        var before = game.Picture();
        var swiped = game.Piece(1, 1);

        game.Swipe(1, 1, 1, 0);
        Assert.Equal(GameState.move, game.Board.currentState);
        Assert.Same(swiped, game.Board.currentDot);
        game.Host.Frames(10);
        Assert.Equal(before, game.Picture());
        Assert.Equal((1, 1), (swiped.column, swiped.row));
    }

    /// <summary>
    /// The first eight are refused for where the piece stands or the way it is dragged. The last
    /// three are refused for when the press or release happens relative to a cascade, on a board
    /// with no blocked cells.
    /// </summary>
    public enum Refusal { LockOnThePiece, LockOnTheTarget, Blank, Concrete, Slime, RightEdge, TopEdge, DownRightDiagonal, PressedAndLetGoInACascade, PressedInACascadeLetGoAfter, HeldWhileTheKeyboardSwapped }

    /// <summary>Sets a refusal up on a 5 x 5 board; returns the piece and the way its drag goes, then lets go.</summary>
    private static (GameHarness Game, Dot Piece, Vector2 Way, Action LetGo) Refused(Refusal refusal)
    {
        // Only the five blocked-cell cases need a special tile; the rest play on a plain board.
        TileType[] layout = refusal switch
        {
            Refusal.LockOnThePiece => [Cell(1, 1, TileKind.Lock)],
            Refusal.LockOnTheTarget => [Cell(2, 1, TileKind.Lock)],
            Refusal.Blank => [Cell(2, 1, TileKind.Blank)],
            Refusal.Concrete => [Cell(2, 1, TileKind.Concrete)],
            Refusal.Slime => [Cell(2, 1, TileKind.Slime)],
            _ => [],
        };
        var game = Quiet(MakeLevel(5, 5, layout: layout));
        var (cell, way) = refusal switch
        {
            Refusal.RightEdge => ((4, 2), new Vector2(1, 0)),
            Refusal.TopEdge => ((2, 4), new Vector2(0, 1)),
            Refusal.DownRightDiagonal => ((1, 1), new Vector2(1, 0)),
            // Far from the run the cascade clears in the top rows: nothing moves it meanwhile.
            Refusal.PressedAndLetGoInACascade or Refusal.PressedInACascadeLetGoAfter or Refusal.HeldWhileTheKeyboardSwapped => ((4, 0), new Vector2(-1, 0)),
            _ => ((1, 1), new Vector2(1, 0)),
        };
        var at = new Vector2(cell.Item1, cell.Item2);
        // A drag of 0.6 of a cell is twice the resist, so it can't pass for a tap. The diagonal
        // case uses equal parts right and down, exactly -45 degrees, which has no direction; its
        // way is still right, the side the first swing must take.
        var to = refusal == Refusal.DownRightDiagonal ? at + new Vector2(0.5f, -0.5f) : at + way * 0.6f;
        var piece = game.Piece(cell.Item1, cell.Item2);
        switch (refusal)
        {
            case Refusal.PressedAndLetGoInACascade:
                game.SwipeThreeInTopRow();
                game.Host.Frames(5);
                game.Host.Press(at);
                game.Host.Frames(5);
                // Ten frames into the cascade the board must still be busy, otherwise the release
                // would not fall inside it as this case needs.
                Assert.Equal(GameState.wait, game.Board.currentState);
                return (game, piece, way, () => game.Host.Release(to));
            case Refusal.PressedInACascadeLetGoAfter:
                game.SwipeThreeInTopRow();
                game.Host.Frames(5);
                game.Host.Press(at);
                // The press was made during wait and the board is idle again before the release,
                // so only the moment of the press can cause the refusal.
                game.Settle();
                return (game, piece, way, () => game.Host.Release(to));
            case Refusal.HeldWhileTheKeyboardSwapped:
                // Here the press comes while the board still takes moves. The keyboard swap then
                // lifts the P at (2, 3) into the top row to line up three, and the held press must
                // not survive that cascade as a valid swipe.
                game.Host.Press(at);
                game.Paint("PPO..", "..P..");
                SwapInputTests.MoveCursor(game, 2, 3);
                game.Host.PressKey(Key.Space);
                game.Host.PressKey(Key.Up);
                Assert.Equal(GameState.wait, game.Board.currentState);
                game.Settle();
                return (game, piece, way, () => game.Host.Release(to));
            default:
                // Nothing has been pressed yet in these cases: the returned action does both the
                // press and the release.
                return (game, piece, way, () => game.Host.Swipe(at, to));
        }
    }

    [Theory]
    [InlineData(Refusal.LockOnThePiece)]
    [InlineData(Refusal.LockOnTheTarget)]
    [InlineData(Refusal.Blank)]
    [InlineData(Refusal.Concrete)]
    [InlineData(Refusal.Slime)]
    [InlineData(Refusal.RightEdge)]
    [InlineData(Refusal.TopEdge)]
    [InlineData(Refusal.DownRightDiagonal)]
    [InlineData(Refusal.PressedAndLetGoInACascade)]
    [InlineData(Refusal.PressedInACascadeLetGoAfter)]
    [InlineData(Refusal.HeldWhileTheKeyboardSwapped)]
    public void A_refused_swipe_says_so_once_and_shakes_the_piece_where_it_stands(Refusal refusal)
    {
        // Refused stops just before the release, which lets the test record the state and
        // subscribe to SwipeRefused before anything can be raised.
        var (game, piece, way, letGo) = Refused(refusal);
        using var _ = game;
        var cell = (piece.column, piece.row);
        var home = piece.Owner.Position;
        // In the cascade case the board is in wait, so the state is compared with itself before
        // the release and not with move.
        var state = game.Board.currentState;
        var picture = game.Picture();
        var refused = new List<Dot>();
        game.Board.SwipeRefused += refused.Add;

        letGo();

        Assert.Equal([piece], refused);
        Assert.Equal(state, game.Board.currentState);
        game.Host.Frame();
        // The first swing goes the way the player swiped.
        Assert.True(Vector2.Dot(Animator.LookOf(piece.Owner).Offset, way) > 0.05f, $"offset {Animator.LookOf(piece.Owner).Offset}");
        var swung = false;
        for (var frame = 0; frame < 20; frame++)
        {
            // The shake is a swing each way: the offset must also turn negative along the swipe at
            // some frame. It lives in the animator's look alone, so cell, position and board slot
            // have to stay the same throughout.
            swung |= Vector2.Dot(Animator.LookOf(piece.Owner).Offset, way) < -0.02f;
            Assert.Equal(cell, (piece.column, piece.row));
            Assert.Equal(home, piece.Owner.Position);
            Assert.Same(piece.Owner, game.Board.allDots[cell.Item1, cell.Item2]);
            game.Host.Frame();
        }
        Assert.True(swung, "the piece never swung back past its cell");
        // After 21 frames the offset must be exactly zero, or the piece would be left drawn beside
        // its cell.
        Assert.Equal(Vector2.Zero, Animator.LookOf(piece.Owner).Offset);
        Assert.Single(refused);
        // During a cascade other pieces change, so the picture can only be compared when the board
        // was idle at the release.
        if (state == GameState.move) Assert.Equal(picture, game.Picture());
    }

    [Theory]
    [InlineData(Refusal.LockOnThePiece)]
    [InlineData(Refusal.RightEdge)]
    [InlineData(Refusal.PressedAndLetGoInACascade)]
    [InlineData(Refusal.PressedInACascadeLetGoAfter)]
    public void A_tap_is_never_refused(Refusal where)
    {
        var (game, piece, _, _) = Refused(where);
        using var _ = game;
        var refused = 0;
        game.Board.SwipeRefused += _ => refused++;
        var at = new Vector2(piece.column, piece.row);
        // The cascade cases return with the button already held, while the others have not pressed
        // yet. The release action from Refused is left unused because it would drag too far for a
        // tap.
        if (game.Engine.PressedObject is null) game.Host.Press(at);
        game.Host.Release(at + new Vector2(0.1f, 0.05f));
        Assert.Equal(0, refused);
        for (var frame = 0; frame < 5; frame++)
        {
            // The press lifts the piece and lets it down; it does not move it sideways.
            Assert.Equal(0f, Animator.LookOf(piece.Owner).Offset.X);
            game.Host.Frame();
        }
        Assert.Equal(0, refused);
    }

    [Fact]
    public void A_colour_bomb_swap_counts_and_clears_every_piece_of_the_partners_colour()
    {
        using var game = Quiet(MakeLevel(6, 6));
        var bomb = game.Piece(2, 2);
        bomb.MakeColorBomb();
        var partner = game.Piece(3, 2);
        var color = partner.Color;
        // Collected into a list before the swap, since the query could not find the pieces once
        // they are cleared. It includes the partner.
        var sameColour = game.Board.allDots.Cast<SceneObject?>().Where(p => p.IsPresent() && p.Tag == color).ToList();
        game.Swipe(2, 2, 1, 0);
        game.Host.Frames(31);
        Assert.All(sameColour, p => Assert.True(p!.GetComponent<Dot>()!.isMatched));
        Assert.True(bomb.isMatched);
        // The bomb counts too, at 20 points a piece: with seven pieces of the colour the score is
        // 8 * 20 = 160. It is read before Settle, so later cascades can't add to it.
        Assert.Equal((sameColour.Count + 1) * 20, game.Score.score);
        game.Settle();
        Assert.All(sameColour, p => Assert.False(p.IsPresent()));
        Assert.False(bomb.Owner.IsPresent());
    }

    /// <summary>The game scene as a run with --dev sets it up: the content offers the testing shortcuts.</summary>
    private static GameHarness StartWithDevShortcuts(Level level) => Start(beforeLoad: engine =>
    {
        // Runs before the scene loads, and the flag is set before Install, so the board is created
        // with the shortcuts already on.
        var content = GameContent.FromWorld(new World { levels = [level] });
        content.DevShortcuts = true;
        TileburstGame.Install(engine, content);
    }, levels: level);

    private static void RightClick(GameHarness game, int column, int row)
    {
        game.Host.Press(new Vector2(column, row), button: 1);
        game.Host.Release(new Vector2(column, row), button: 1);
    }

    [Fact]
    public void Without_the_dev_option_the_secondary_button_does_nothing_on_the_board()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.StartPlay();
        var piece = game.Piece(2, 2);
        RightClick(game, 2, 2);
        game.Host.Frames(2);
        Assert.False(piece.isAdjacentBomb);
        Assert.Empty(piece.Owner.Children);
        Assert.Equal(GameState.move, game.Board.currentState);
    }

    [Fact]
    public void With_the_dev_option_the_secondary_button_makes_a_plain_piece_an_adjacent_bomb_only_while_the_board_takes_moves()
    {
        using var game = StartWithDevShortcuts(MakeLevel(5, 5));
        game.StartPlay();
        game.PaintQuiet();
        var piece = game.Piece(2, 2);
        RightClick(game, 2, 2);
        Assert.True(piece.isAdjacentBomb);
        Assert.Single(piece.Owner.Children);

        // Again on the same bomb, and on a row bomb: no second kind, no second marker.
        RightClick(game, 2, 2);
        var rowBomb = game.Piece(4, 4);
        rowBomb.MakeRowBomb();
        RightClick(game, 4, 4);
        // The marker is a child object, so a single child shows that the second click added
        // nothing to the existing bomb.
        Assert.Single(piece.Owner.Children);
        Assert.False(rowBomb.isAdjacentBomb);
        Assert.Single(rowBomb.Owner.Children);

        // During a cascade (and in the swap's check before it) the button does nothing.
        game.SwipeThreeInTopRow();
        var watched = game.Piece(0, 0);
        var clicked = 0;
        // Each release runs a frame, so the cascade moves on inside the loop; the limit of 200
        // keeps a board that never returns to move from hanging the test.
        while (game.Board.currentState != GameState.move && clicked < 200)
        {
            RightClick(game, 0, 0);
            clicked++;
        }
        // Proves the loop really clicked during the busy time; with no clicks the two checks below
        // would pass without testing anything.
        Assert.True(clicked > 10);
        Assert.False(watched.isAdjacentBomb);
        Assert.Empty(watched.Owner.Children);
    }

    [Fact]
    public void The_dev_option_reaches_the_board_from_the_command_line_and_is_off_without_it()
    {
        // The command line is only parsed here and turned into options; the second half then
        // follows the setting from GameSetup through the content to the board.
        var line = new Tileburst.Desktop.Hosting.HostCommandLine(_ => 0);
        Assert.True(line.ToOptions(line.Command.Parse(["--dev"])).DevShortcuts);
        Assert.False(line.ToOptions(line.Command.Parse([])).DevShortcuts);

        foreach (var dev in new[] { false, true })
        {
            using var host = new HeadlessHost(1);
            var content = TileburstGame.Install(host.Engine, new GameSetup { DevShortcuts = dev, AdsEnabled = false });
            Assert.Equal(dev, content.DevShortcuts);
            TileburstGame.StartLevel(host.Engine, 0);
            Assert.Equal(dev, host.Engine.FindSingle<GameBoard>()!.devShortcuts);
        }
    }
}
