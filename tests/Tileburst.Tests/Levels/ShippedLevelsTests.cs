/*
 * Guards the content of the twelve shipped levels: that they load, that they cover the intended
 * variety and that each can be played and won. Most checks read one shared result, loaded once
 * with a fake catalogue. The test of pieces and pictures loads the world again with the game's own
 * catalogue, because it compares object identity. A changed level file can therefore fail here
 * without any change to the code.
 */
using Tileburst.Game;

namespace Tileburst.Tests.Levels;

public sealed class ShippedLevelsTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for every test; the files are read
    /// once. The tests share these levels and must not modify them.
    /// </summary>
    private static readonly LevelLoadResult Shipped =
        LevelLoader.LoadWorld(GameContent.ShippedLevelsDirectory, new FakeLevelCatalog());

    [Fact]
    public void Every_shipped_level_loads_without_error()
    {
        Assert.Empty(Shipped.Errors.Select(e => e.ToString()));
        Assert.Equal(12, Shipped.World.levels.Length);
        // A null entry would stand for a level that failed to load, so the length alone would not
        // be enough.
        Assert.All(Shipped.World.levels, Assert.NotNull);
    }

    [Fact]
    public void Every_shipped_level_loads_with_the_game_scene_pieces_and_pictures()
    {
        var result = LevelLoader.LoadWorld(GameContent.ShippedLevelsDirectory, PieceTemplates.Catalog);

        Assert.Empty(result.Errors.Select(e => e.ToString()));
        foreach (var level in result.World.levels)
        {
            // Same compares references: a level must hold the very templates and sprites of the
            // game, not equal copies.
            Assert.All(level!.dots, d => Assert.Same(PieceTemplates.PieceFor(d.Tag), d));
            Assert.All(level.levelGoals, g => Assert.Same(Art.ForTag(g.matchvalue), g.goalSprite));
        }
    }

    [Fact]
    public void The_world_lists_every_level_file_of_the_content_folder_once()
    {
        // File names are sorted by ordinal comparison, which matches numeric order thanks to the
        // two digits: level02.json comes before level10.json. A stray or missing file breaks the
        // equality.
        var files = Directory.GetFiles(Path.Combine(GameContent.ShippedLevelsDirectory, LevelLoader.LevelsFolderName), "*.json")
            .Select(Path.GetFileName).Order(StringComparer.Ordinal);
        var listed = Enumerable.Range(1, 12).Select(n => $"level{n:00}.json");

        Assert.Equal(listed, files);
    }

    [Fact]
    public void The_levels_cover_the_board_shapes_obstacles_limits_and_goal_kinds()
    {
        var levels = Shipped.World.levels.Select(l => l!).ToList();
        var sizes = levels.Select(l => (l.width, l.height)).ToHashSet();
        // The first argument of Subset is the superset, so these sizes must occur among the levels
        // while further sizes are allowed. The limit kinds below are compared with Equal and must
        // match exactly.
        Assert.Subset(sizes, new HashSet<(int, int)> { (7, 9), (9, 7), (6, 10) });
        var kinds = levels.SelectMany(l => l.boardLayout.Select(t => t.tileKind)).ToHashSet();
        Assert.Subset(kinds, new HashSet<TileKind> { TileKind.Blank, TileKind.Breakable, TileKind.Lock, TileKind.Concrete, TileKind.Slime });
        Assert.Equal(new HashSet<GameType> { GameType.Moves, GameType.Time }, levels.Select(l => l.endGameRequirements.gameType).ToHashSet());
        var goalTags = levels.SelectMany(l => l.levelGoals.Select(g => g.matchvalue)).ToHashSet();
        Assert.Contains(goalTags, Art.IsPieceColor);
        Assert.Subset(goalTags, new HashSet<string> { "Breakable", "Lock", "Concrete", "Slime" });
    }

    /// <summary>
    /// Indexes 0 to 11. Another shipped level means raising the 12 here, in the load test and in
    /// the file list.
    /// </summary>
    public static TheoryData<int> LevelIndexes => new(Enumerable.Range(0, 12));

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Each_level_is_playable_as_designed(int index)
    {
        var level = Shipped.World.levels[index]!;

        Assert.All(level.boardLayout, t => Assert.True(t.x >= 0 && t.x < level.width && t.y >= 0 && t.y < level.height));
        // Two tiles on one cell would make the distinct count smaller than the length.
        Assert.Equal(level.boardLayout.Length, level.boardLayout.Select(t => (t.x, t.y)).Distinct().Count());

        // Three colours at least, or the initial fill cannot avoid ready-made runs.
        Assert.InRange(level.dots.Length, 3, Art.PieceColors.Length);

        // Pieces fall straight down: a column with no open cell would be a dead stripe of the board.
        var closed = level.boardLayout.Where(t => t.tileKind is TileKind.Blank or TileKind.Concrete or TileKind.Slime)
            .Select(t => (t.x, t.y)).ToHashSet();
        // Breakable and locked cells count as open here; one open cell is enough for a column to
        // pass.
        for (var column = 0; column < level.width; column++)
            Assert.Contains(Enumerable.Range(0, level.height), row => !closed.Contains((column, row)));

        Assert.Equal(3, level.scoreGoals.Length);
        // The three score goals must be positive and strictly rising, so no two of them can be
        // reached at the same score.
        Assert.True(level.scoreGoals[0] > 0 && level.scoreGoals[0] < level.scoreGoals[1] && level.scoreGoals[1] < level.scoreGoals[2]);

        Assert.NotEmpty(level.levelGoals);
        var colors = level.dots.Select(d => d.Tag).ToHashSet();
        // A goal for a colour in play has no upper limit here, since refills bring more pieces. A
        // goal for tiles may ask for no more than the layout holds: with two slime tiles, 1 or 2.
        // A value that names neither a colour in play nor a tile counts zero tiles, so no number
        // can pass.
        foreach (var goal in level.levelGoals)
        {
            Assert.Equal(0, goal.numberCollected);
            Assert.NotNull(goal.goalSprite);
            if (colors.Contains(goal.matchvalue)) continue;
            var tiles = level.boardLayout.Count(t => t.tileKind.ToString() == goal.matchvalue);
            Assert.InRange(goal.numberNeeded, 1, tiles);
        }
    }

    [Fact]
    public void The_breakable_band_level_asks_for_every_breakable_tile()
    {
        // Index 6 is the seventh level of the world; reordering the levels would point this test
        // at another one.
        var level = Shipped.World.levels[6]!;

        var goal = Assert.Single(level.levelGoals);
        Assert.Equal("Breakable", goal.matchvalue);
        Assert.Equal(level.boardLayout.Count(t => t.tileKind == TileKind.Breakable), goal.numberNeeded);
    }

    [Fact]
    public void The_slime_level_starts_with_two_slime_tiles_and_asks_for_two()
    {
        var level = Shipped.World.levels[9]!;

        Assert.Equal(2, level.boardLayout.Count(t => t.tileKind == TileKind.Slime));
        // Contains leaves room for further goals beside the slime, unlike the Single used for the
        // breakable level.
        Assert.Contains(level.levelGoals, g => g.matchvalue == "Slime" && g.numberNeeded == 2);
    }
}
