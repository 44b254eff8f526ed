/*
 * Checks what a freshly started board looks like, how the camera frames it, and how pieces glide
 * to their cells. Each test starts a game through GameHarness with small made-up levels and reads
 * the board's grids directly, indexed by column first and then row, with row 0 at the bottom. A
 * grid entry and a position are separate things: a piece belongs to its cell at once but needs
 * frames to get there. Tests that look at resting pieces therefore run some frames first.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Board;

public class BoardSetupTests
{
    /// <summary>
    /// The fill is random, so several seeds are tried. The board's own CheckForMatches does the
    /// judging, and the second assertion rules out avoiding runs by leaving cells empty.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_fill_with_three_or_more_colours_holds_no_run(int seed)
    {
        using var game = Start(seed, levels: MakeLevel(9, 9, "RBG"));
        Assert.False(game.Board.CheckForMatches());
        Assert.All(game.Board.allDots.Cast<SceneObject?>(), p => Assert.True(p.IsPresent()));
    }

    /// <summary>
    /// With one colour a run cannot be avoided, so the fill has to accept one and still finish: 5 x
    /// 6 gives 30 red pieces.
    /// </summary>
    [Fact]
    public void A_single_colour_still_fills_every_cell()
    {
        using var game = Start(levels: MakeLevel(5, 6, "R"));
        var pieces = game.Board.allDots.Cast<SceneObject?>().ToList();
        Assert.Equal(30, pieces.Count(p => p.IsPresent() && p.Tag == "Red"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Pieces_are_created_offSet_rows_above_their_cell_and_glide_down(int offSet)
    {
        using var game = Start(levels: MakeLevel(4, 4));
        // The scene's own offSet is 5; the level decides nothing about it, so rebuild with the wanted one.
        game.Engine.RegisterScene("Probe", scene =>
        {
            GameScene.Build(scene, GameContent.FromWorld(game.World));
            // Set after Build but still in time, because the board creates its pieces only once
            // the scene's set-up has returned.
            scene.Roots.First(o => o.Name == "Board").GetComponent<GameBoard>()!.offSet = offSet;
        });
        game.Engine.LoadScene("Probe");
        var piece = game.Board.allDots[2, 1]!;
        Assert.Equal(new System.Numerics.Vector3(2, 1 + offSet, 0), piece.Position);
        // Each frame keeps 40% of the distance, so from 5 rows up it goes 2, 0.8, 0.32, 0.128,
        // 0.0512 and then snaps to 0. Twelve frames leave room to spare.
        game.Host.Frames(12);
        Assert.Equal(new System.Numerics.Vector3(2, 1, 0), piece.Position);
    }

    [Fact]
    public void Blank_concrete_and_slime_cells_get_no_tile_and_no_piece_breakable_and_lock_cells_get_both()
    {
        var layout = new[]
        {
            Cell(0, 0, TileKind.Blank), Cell(1, 0, TileKind.Concrete), Cell(2, 0, TileKind.Slime),
            Cell(3, 0, TileKind.Breakable), Cell(4, 0, TileKind.Lock), Cell(0, 1, TileKind.Normal),
        };
        using var game = Start(levels: MakeLevel(5, 3, layout: layout));
        var board = game.Board;
        var names = AllNames(game);
        foreach (var c in new[] { 0, 1, 2 })
        {
            Assert.False(board.allDots[c, 0].IsPresent());
            // Background tile and piece both carry the cell's name, so a count of 0 means neither
            // exists and the 2 expected further down means both do.
            Assert.Equal(0, names.Count(n => n == GameBoard.CellName(c, 0)));
        }
        foreach (var c in new[] { 3, 4 })
        {
            Assert.True(board.allDots[c, 0].IsPresent());
            Assert.Equal(2, names.Count(n => n == GameBoard.CellName(c, 0)));
        }
        Assert.True(board.breakableTiles[3, 0].IsPresent());
        Assert.True(board.lockTiles[4, 0].IsPresent());
        Assert.True(board.concreteTiles[1, 0].IsPresent());
        Assert.True(board.allDots[0, 1].IsPresent());
    }

    [Fact]
    public void Background_tile_and_piece_of_a_cell_share_its_name()
    {
        using var game = Start(levels: MakeLevel(3, 3));
        var boardObject = game.Board.Owner;
        var bottomLeft = boardObject.Children.Where(c => c.Name == "( 0, 0 )").ToList();
        Assert.Equal(2, bottomLeft.Count);
        Assert.Contains(bottomLeft, o => o.GetComponent<Dot>() is not null);
        Assert.Equal("( 2, 1 )", game.Board.allDots[2, 1]!.Name);
    }

    [Fact]
    public void The_board_ends_scene_start_paused()
    {
        using var game = Start(levels: MakeLevel(3, 3));
        Assert.Equal(GameState.pause, game.Board.currentState);
        // Time alone must not lift the pause, so a test that wants to play has to start play
        // itself.
        game.Host.Seconds(3);
        Assert.Equal(GameState.pause, game.Board.currentState);
    }

    [Theory]
    [InlineData(1, 4, 5)] // "Current Level" one past the end keeps the scene's own 7 x 7
    [InlineData(0, 4, 5)]
    public void The_board_takes_the_level_named_by_Current_Level(int currentLevel, int width, int height)
    {
        using var game = Start(currentLevel: currentLevel, levels: MakeLevel(width, height));
        var expected = currentLevel < game.World.levels.Length ? (width, height) : (7, 7);
        Assert.Equal(expected, (game.Board.width, game.Board.height));
        // The index is kept as stored even when no such level exists: with one level and an index
        // of 1, the board is 7 x 7 but level still reads 1.
        Assert.Equal(currentLevel, game.Board.level);
    }

    [Fact]
    public void Without_a_stored_level_the_scene_level_is_played()
    {
        // The two levels differ in size, so 4 x 5 can only come from index 0.
        using var game = Start(currentLevel: null, levels: [MakeLevel(4, 5), MakeLevel(6, 3)]);
        Assert.Equal(0, game.Board.level);
        Assert.Equal((4, 5), (game.Board.width, game.Board.height));
    }

    /// <summary>
    /// Walks the scene depth first and keeps duplicates, since callers count them. A removed object
    /// is skipped together with everything below it.
    /// </summary>
    private static List<string> AllNames(GameHarness game)
    {
        var names = new List<string>();
        void Walk(SceneObject o)
        {
            if (o.IsRemoved) return;
            names.Add(o.Name);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var root in game.Engine.CurrentScene!.Roots) Walk(root);
        return names;
    }
}

public class CameraFittingTests
{
    /// <summary>
    /// The centre is ((width - 1) / 2, (height - 1) / 2 + 1), so 8 x 8 gives (3.5, 4.5). The sizes
    /// fit whole-number halves: 9 x 7 gives (9 / 2 + 2) x 1.6 = 9.6 from its width, and 6 x 10
    /// gives 10 / 2 + 4 = 9 from its height.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 3.5f, 4.5f, 9.6f)]
    [InlineData(7, 7, 3f, 4f, 8f)]
    [InlineData(9, 7, 4f, 4f, 9.6f)]
    [InlineData(7, 9, 3f, 5f, 8f)]
    [InlineData(6, 10, 2.5f, 5.5f, 9f)]
    public void The_camera_centres_above_the_board_and_fits_it(int width, int height, float x, float y, float size)
    {
        using var game = Start(levels: MakeLevel(width, height));
        var camera = game.Engine.MainCamera!;
        Assert.Equal(new System.Numerics.Vector3(x, y, 0), camera.Owner.Position);
        Assert.Equal(size, camera.OrthographicSize, 4);
    }
}

public class PieceGlideTests
{
    [Fact]
    public void A_piece_covers_sixty_percent_per_frame_and_snaps_within_a_tenth()
    {
        using var game = Start(levels: MakeLevel(3, 3));
        // Lets the opening fall finish, so that the shift below is the only movement measured.
        game.Host.Frames(20);
        var dot = game.Piece(0, 0);
        dot.Owner.Position = new System.Numerics.Vector3(1, 0, 0);
        var xs = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            game.Host.Frame();
            xs.Add(dot.Owner.Position.X);
        }
        Assert.Equal(0.4f, xs[0], 5);
        Assert.Equal(0.16f, xs[1], 5);
        Assert.Equal(0.064f, xs[2], 5);
        // At 0.064 the piece is within a tenth of its cell, so the fourth frame puts it exactly on
        // 0 and the comparison needs no tolerance.
        Assert.Equal(0f, xs[3]);
    }

    [Fact]
    public void Entering_a_new_cell_writes_the_grid_and_starts_a_search_on_the_first_frame_of_movement()
    {
        using var game = Start(levels: MakeLevel(3, 3));
        game.Host.Frames(20);
        var board = game.Board;
        var piece = board.allDots[1, 2]!;
        var dot = piece.GetComponent<Dot>()!;
        board.allDots[1, 2] = null;
        // Only the target row changes; the piece still stands at row 2, so the next frame is its
        // first of movement. The piece itself must then write the grid entry at (1, 1).
        dot.row = 1;
        var routinesBefore = game.Engine.Routines.Count;
        game.Host.Frame();
        Assert.Same(piece, board.allDots[1, 1]);
        Assert.True(game.Engine.Routines.Count > routinesBefore);
    }

    [Fact]
    public void The_frames_to_reach_a_cell_depend_only_on_the_distance()
    {
        int FramesToLand(double step)
        {
            using var game = Start(levels: MakeLevel(3, 3));
            game.Host.Step = step;
            var piece = game.Board.allDots[1, 1]!;
            var frames = 0;
            // The exact comparison ends only because a glide finishes with a snap onto the cell; a
            // piece that merely came ever closer could keep this loop running.
            while (piece.Position.Y != 1f) { game.Host.Frame(); frames++; }
            return frames;
        }
        Assert.Equal(FramesToLand(1 / 60.0), FramesToLand(1 / 20.0));
    }
}
