/*
 * Checks the level files that ship with the game, both as loaded data and as raw JSON. Most tests
 * read one world, loaded once against a fake catalog and shared through a static field, so no test
 * may change it. Two go further: one loads the files again with the real piece catalog, and one
 * installs the game in a headless host and clicks through the menu pages. Level indexes start at
 * zero, while file names and menu buttons count from one.
 */
using System.Text.Json;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Levels;

public sealed class ShippedLevelsTests
{
    // Four full pages of the level menu.
    private const int ShippedLevelCount = 4 * LevelSelectManager.LevelsPerPage;

    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test; the files are then
    /// read once for all the cases that use this result.
    /// </summary>
    private static readonly LevelLoadResult Shipped =
        LevelLoader.LoadWorld(GameContent.ShippedLevelsDirectory, new FakeLevelCatalog());

    private static string LevelsFolder => Path.Combine(GameContent.ShippedLevelsDirectory, LevelLoader.LevelsFolderName);

    [Fact]
    public void Every_shipped_level_loads_without_error()
    {
        // Comparing the errors as text puts their messages in the output when the assertion fails.
        Assert.Empty(Shipped.Errors.Select(e => e.ToString()));
        Assert.Equal(ShippedLevelCount, Shipped.World.levels.Length);
        Assert.All(Shipped.World.levels, Assert.NotNull);
    }

    [Fact]
    public void Every_shipped_level_loads_with_the_game_scene_pieces_and_pictures()
    {
        // The real catalog replaces the fake one here, so the checks below can demand the very
        // same piece and sprite objects that the game scene uses, not just equal ones.
        var result = LevelLoader.LoadWorld(GameContent.ShippedLevelsDirectory, PieceTemplates.Catalog);

        Assert.Empty(result.Errors.Select(e => e.ToString()));
        foreach (var level in result.World.levels)
        {
            Assert.All(level!.dots, d => Assert.Same(PieceTemplates.PieceFor(d.Tag), d));
            Assert.All(level.levelGoals, g => Assert.Same(Art.ForTag(g.matchvalue), g.goalSprite));
        }
    }

    [Fact]
    public void The_world_lists_every_level_file_of_the_content_folder_once()
    {
        // Directory.GetFiles promises no order, hence the sort. Ordinal order matches numeric
        // order because the numbers are padded to two digits: level09 sorts before level10, where
        // an unpadded level9 would sort after it.
        var files = Directory.GetFiles(LevelsFolder, "*.json")
            .Select(Path.GetFileName).Order(StringComparer.Ordinal);
        var listed = Enumerable.Range(1, ShippedLevelCount).Select(n => $"level{n:00}.json");

        Assert.Equal(listed, files);
    }

    [Fact]
    public void The_levels_cover_the_board_shapes_obstacles_limits_and_goal_kinds()
    {
        var levels = Shipped.World.levels.Select(l => l!).ToList();
        var sizes = levels.Select(l => (l.width, l.height)).ToHashSet();
        // Assert.Subset takes the superset first, so these sizes must occur among the levels but
        // others may occur too. The game type check below uses set equality instead, and a further
        // type there would fail.
        Assert.Subset(sizes, new HashSet<(int, int)> { (7, 9), (9, 7), (6, 10) });
        var kinds = levels.SelectMany(l => l.boardLayout.Select(t => t.tileKind)).ToHashSet();
        Assert.Subset(kinds, new HashSet<TileKind> { TileKind.Blank, TileKind.Breakable, TileKind.Lock, TileKind.Concrete, TileKind.Slime });
        Assert.Equal(new HashSet<GameType> { GameType.Moves, GameType.Time }, levels.Select(l => l.endGameRequirements.gameType).ToHashSet());
        var goalTags = levels.SelectMany(l => l.levelGoals.Select(g => g.matchvalue)).ToHashSet();
        Assert.Contains(goalTags, Art.IsPieceColor);
        Assert.Subset(goalTags, new HashSet<string> { "Breakable", "Lock", "Concrete", "Slime" });
    }

    /// <summary>
    /// Built from the expected count and not from the loaded world, so a missing level fails in its
    /// own case instead of silently dropping out.
    /// </summary>
    public static TheoryData<int> LevelIndexes => new(Enumerable.Range(0, ShippedLevelCount));

    [Theory]
    [MemberData(nameof(LevelIndexes))]
    public void Each_level_is_playable_as_designed(int index)
    {
        var level = Shipped.World.levels[index]!;

        Assert.All(level.boardLayout, t => Assert.True(t.x >= 0 && t.x < level.width && t.y >= 0 && t.y < level.height));
        // Removing duplicate coordinates must not shorten the list, so no cell carries two layout
        // entries.
        Assert.Equal(level.boardLayout.Length, level.boardLayout.Select(t => (t.x, t.y)).Distinct().Count());

        // Three colours at least, or the initial fill cannot avoid ready-made runs.
        Assert.InRange(level.dots.Length, 3, Art.PieceColors.Length);

        // Pieces fall straight down: a column with no open cell would be a dead stripe of the board.
        var closed = level.boardLayout.Where(t => ObstacleRules.Of(t.tileKind).FillsCell)
            .Select(t => (t.x, t.y)).ToHashSet();
        // Cells absent from the layout count as open, because only listed tiles whose rule fills
        // the cell enter the closed set. One open row is enough for a column to pass.
        for (var column = 0; column < level.width; column++)
            Assert.Contains(Enumerable.Range(0, level.height), row => !closed.Contains((column, row)));

        Assert.Equal(3, level.scoreGoals.Length);
        Assert.True(level.scoreGoals[0] > 0 && level.scoreGoals[0] < level.scoreGoals[1] && level.scoreGoals[1] < level.scoreGoals[2]);

        Assert.NotEmpty(level.levelGoals);
        // A goal for a colour in play is not limited by the starting layout. Any other goal must
        // match a tile kind by name and ask for no more than the layout holds: two slime tiles
        // allow a goal of 1 or 2. A misspelled goal counts zero tiles, which gives the range 1 to
        // 0 and fails.
        var colors = level.dots.Select(d => d.Tag).ToHashSet();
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
        var level = FirstLevelWith(TileKind.Breakable);

        var goal = Assert.Single(level.levelGoals);
        Assert.Equal("Breakable", goal.matchvalue);
        Assert.Equal(level.boardLayout.Count(t => t.tileKind == TileKind.Breakable), goal.numberNeeded);
    }

    [Fact]
    public void The_slime_level_starts_with_two_slime_tiles_and_asks_for_two()
    {
        // Index 9 is the tenth level, so reordering the world file breaks this test.
        var level = Shipped.World.levels[9]!;

        Assert.Equal(2, level.boardLayout.Count(t => t.tileKind == TileKind.Slime));
        Assert.Contains(level.levelGoals, g => g.matchvalue == "Slime" && g.numberNeeded == 2);
    }

    [Fact]
    public void Every_level_file_names_the_level_schema_first()
    {
        foreach (var file in Directory.GetFiles(LevelsFolder, "*.json"))
        {
            // JsonDocument enumerates properties in document order, so the first one is the first
            // key written in the file.
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            var first = json.RootElement.EnumerateObject().First();
            Assert.True(first.Name == "$schema", $"{Path.GetFileName(file)} starts with {first.Name}");
            Assert.Equal("../level.schema.json", first.Value.GetString());
        }
    }

    [Theory]
    [InlineData(TileKind.Breakable)]
    [InlineData(TileKind.Lock)]
    [InlineData(TileKind.Concrete)]
    [InlineData(TileKind.Slime)]
    public void Each_obstacle_comes_in_on_a_level_whose_goal_names_it(TileKind kind)
    {
        // The info panel shows the goals: a player meets a new tile where the level asks for it.
        var level = FirstLevelWith(kind);

        Assert.Contains(level.levelGoals, g => g.matchvalue == kind.ToString());
        // The level comes from the same shared array, so its index is found by identity. With nine
        // levels a page the upper bound is 17, the end of the second page.
        Assert.InRange(Array.IndexOf(Shipped.World.levels, level), 0, LevelSelectManager.LevelsPerPage * 2 - 1);
    }

    [Fact]
    public void Slime_is_played_on_a_move_limit_as_well_as_on_time()
    {
        var slime = Shipped.World.levels.Select(l => l!).Where(l => l.boardLayout.Any(t => t.tileKind == TileKind.Slime)).ToList();

        Assert.True(slime.Count(l => l.endGameRequirements.gameType == GameType.Moves) >= 2);
        Assert.Contains(slime, l => l.endGameRequirements.gameType == GameType.Time);
    }

    [Fact]
    public void The_menu_shows_the_shipped_levels_on_four_full_pages()
    {
        using var host = new HeadlessHost();
        TileburstGame.Install(host.Engine, new GameSetup { AdsEnabled = false });
        host.Engine.LoadScene(TileburstGame.MenuSceneName);
        var pages = host.Engine.FindSingle<LevelSelectManager>()!;
        host.Click(host.Engine.FindObject("Play Button")!);

        Assert.Equal(4, pages.panels.Length);
        for (var page = 0; page < pages.panels.Length; page++)
        {
            Assert.Same(pages.panels[page], pages.currentPanel);
            Assert.True(pages.currentPanel!.ShownSelf);
            Assert.Equal($"Page {page + 1} / 4", pages.currentPanel.FindInTree("Page Number")!.GetComponent<UiText>()!.Text);
            // Children without a LevelButton, such as the arrows, give null, and OfType drops
            // them. The numbers expected run from 1 to 9 on the first page and from 28 to 36 on
            // the last.
            var numbers = pages.currentPanel.Children.Select(c => c.GetComponent<LevelButton>()).OfType<LevelButton>().Select(b => b.level);
            Assert.Equal(Enumerable.Range(page * 9 + 1, 9), numbers);
            if (page < pages.panels.Length - 1) host.Click(pages.currentPanel.FindInTree("Right Arrow")!);
        }
        Assert.Null(host.Engine.FindObject("Level " + (ShippedLevelCount + 1)));
    }

    /// <summary>
    /// Returns the earliest level in play order. First throws when no level has the kind, so a
    /// vanished obstacle fails the calling test.
    /// </summary>
    private static Level FirstLevelWith(TileKind kind) =>
        Shipped.World.levels.Select(l => l!).First(l => l.boardLayout.Any(t => t.tileKind == kind));
}
