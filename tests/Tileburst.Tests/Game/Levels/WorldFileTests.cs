/*
 * Checks how the loader treats the world file that lists the levels: broken text, a missing or
 * unreadable file, list order and a bad level among good ones. Most tests build a temporary level
 * folder, load it with a fake catalog and inspect the result. Failures must come back as errors in
 * that result, never as exceptions. AssertNoLevels holds the shared expectation for a world that
 * yields nothing.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Levels;

public sealed class WorldFileTests
{
    /// <summary>
    /// Each row gives the file text, the field blamed and part of the reason. In the first row the
    /// closing brace arrives while the list is still open; it is the 29th character, so positions
    /// count from one. The last row lists one level more than the limit of 999.
    /// </summary>
    public static TheoryData<string, string, string> BrokenWorlds => new()
    {
        { "{ \"levels\": [\"level01.json\" }", LevelLoadError.WholeFile, "malformed JSON at line 1, position 29:" },
        { "{ \"level\": [\"level01.json\"] }", "level", "unknown field; the fields here are levels" },
        { "{ }", "levels", "required field is missing" },
        { "{ \"levels\": [] }", "levels", "lists no levels" },
        { "{ \"levels\": \"level01.json\" }", "levels", "expected a list, found \"level01.json\"" },
        { "{ \"levels\": [1] }", "levels[0]", "expected text, found 1" },
        { "[\"level01.json\"]", LevelLoadError.WholeFile, "expected an object" },
        { JsonSerializer.Serialize(new { levels = Enumerable.Repeat("level01.json", LevelLoader.MaxLevels + 1) }), "levels", "lists 1000 levels; the game holds at most 999" },
    };

    [Theory]
    [MemberData(nameof(BrokenWorlds))]
    public void A_broken_world_file_gives_no_levels_and_one_error(string text, string field, string reason)
    {
        using var folder = new LevelFolder();
        // The level file itself is valid, so the single error can come only from the world file.
        folder.WriteLevel("level01.json", LevelJson.Valid);
        folder.WriteWorldText(text);

        var result = folder.Load();

        AssertNoLevels(result, field, reason);
    }

    [Fact]
    public void A_folder_without_a_world_file_gives_no_levels_and_one_error()
    {
        using var folder = new LevelFolder();
        folder.WriteLevel("level01.json", LevelJson.Valid);

        var result = folder.Load();

        AssertNoLevels(result, LevelLoadError.WholeFile, $"not found in {folder.Root}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("no\0such")]
    [InlineData("/definitely/not/a/folder/of/this/machine")]
    public void A_folder_that_cannot_be_opened_gives_an_error_instead_of_an_exception(string directory)
    {
        var result = LevelLoader.LoadWorld(directory, new FakeLevelCatalog());

        Assert.Empty(result.World.levels);
        Assert.Equal(LevelLoader.WorldFileName, Assert.Single(result.Errors).File);
    }

    [Fact]
    public void A_world_file_that_is_a_folder_gives_an_error_instead_of_an_exception()
    {
        using var folder = new LevelFolder();
        Directory.CreateDirectory(Path.Combine(folder.Root, LevelLoader.WorldFileName));

        var result = folder.Load();

        Assert.Empty(result.World.levels);
        Assert.Single(result.Errors);
    }

    [Fact]
    public void Levels_load_in_the_order_the_world_file_lists_them()
    {
        using var folder = new LevelFolder();
        // The test level is 9 by 9 unless a field is overridden, which is where the 9 in each
        // expected size comes from.
        folder.WriteLevel("wide.json", LevelJson.With("""{"width": 12}"""));
        folder.WriteLevel("tall.json", LevelJson.With("""{"height": 12}"""));
        folder.WriteWorld("tall.json", "wide.json", "tall.json");

        var result = folder.Load();

        Assert.Empty(result.Errors);
        Assert.Equal([(9, 12), (12, 9), (9, 12)], result.World.levels.Select(l => (l!.width, l.height)));
        // A file listed twice must give two separate Level objects, so a change to one cannot show
        // up in the other.
        Assert.NotSame(result.World.levels[0], result.World.levels[2]);
    }

    [Fact]
    public void The_broken_example_folder_reports_its_bad_level_and_loads_the_rest()
    {
        var result = LevelLoader.LoadWorld(Path.Combine(SourceFolder(), "BrokenExample"), new FakeLevelCatalog());

        Assert.Equal(3, result.World.levels.Length);
        Assert.NotNull(result.World.levels[0]);
        Assert.Null(result.World.levels[1]);
        Assert.NotNull(result.World.levels[2]);
        Assert.Equal(["level02.json: boardLayout[3].x: 9 lies outside the board (width 9)"], result.Errors.Select(e => e.ToString()));
    }

    private static void AssertNoLevels(LevelLoadResult result, string field, string reason)
    {
        Assert.Empty(result.World.levels);
        // An error in the world file belongs to no level index, so it appears in the general list
        // alone.
        Assert.Empty(result.ErrorsByLevel);
        var error = Assert.Single(result.Errors);
        Assert.Equal((LevelLoader.WorldFileName, field), (error.File, error.Field));
        Assert.Contains(reason, error.Reason);
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the example folder is found
    /// beside the source. It must still exist there when the tests run.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
