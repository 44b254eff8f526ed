/*
 * Checks which names in world.json the level loader will follow. xUnit makes a new instance for
 * each test case, so the constructor lays out two separate folders afresh and Dispose lets go of
 * both afterwards. The tests list a good level first and a doubtful name second, load the folder,
 * and then look at the second slot and at the errors.
 */
using Tileburst.Game;

namespace Tileburst.Tests.Game.Levels;

/// <summary>world.json may come from a level pack: the names it lists must not reach files outside the levels folder.</summary>
public sealed class LevelPathTests : IDisposable
{
    private readonly LevelFolder folder = new();
    private readonly LevelFolder elsewhere = new();

    /// <summary>
    /// Both folders must be filled before a test writes world.json, because the tests refer to
    /// these files by name.
    /// </summary>
    public LevelPathTests()
    {
        // Valid level files where each escape would land, so that only the name check can stop them.
        File.WriteAllText(Path.Combine(folder.Root, "outside.json"), LevelJson.Valid);
        elsewhere.WriteLevel("secret.json", LevelJson.Valid);
        Directory.CreateDirectory(Path.Combine(folder.Levels, "sub"));
        folder.WriteLevel(Path.Combine("sub", "level.json"), LevelJson.Valid);
        folder.WriteLevel("good.json", LevelJson.Valid);
    }

    public void Dispose()
    {
        folder.Dispose();
        elsewhere.Dispose();
    }

    public static TheoryData<string, string> EscapingNames => new()
    {
        { "../outside.json", "leads out of the levels folder" },
        { "sub/../../outside.json", "leads out of the levels folder" },
        { "..\\outside.json", "leads out of the levels folder" },
        { "..", "leads out of the levels folder" },
        { "{elsewhere}/secret.json", "is an absolute path" },
        { "sub/level.json", "names a subfolder" },
        { "   ", "file name is empty" },
        { "bad\u0001name.json", "is not a valid file name" },
    };

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void A_name_that_leaves_the_levels_folder_is_refused_and_the_other_levels_load(string name, string reason)
    {
        // The theory data is static and can't know this instance's temporary path, so a
        // placeholder stands in the row and is filled in here.
        name = name.Replace("{elsewhere}", elsewhere.Levels);
        folder.WriteWorld("good.json", name);

        var result = folder.Load();

        Assert.NotNull(result.World.levels[0]);
        Assert.Null(result.World.levels[1]);
        var error = Assert.Single(result.Errors);
        // The fault lies in the list, so the error names world.json and the entry's index, not the
        // level file.
        Assert.Equal((LevelLoader.WorldFileName, "levels[1]"), (error.File, error.Field));
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void A_link_in_the_levels_folder_to_a_file_elsewhere_is_refused()
    {
        // The target exists and holds a valid level, so a refusal can't come from a dangling link
        // or bad content.
        File.CreateSymbolicLink(Path.Combine(folder.Levels, "linked.json"), Path.Combine(elsewhere.Levels, "secret.json"));
        folder.WriteWorld("good.json", "linked.json");

        var result = folder.Load();

        Assert.Null(result.World.levels[1]);
        Assert.Equal("world.json: levels[1]: 'linked.json' is a link that leads out of the levels folder", result.ErrorFor(1)?.ToString());
    }

    [Fact]
    public void A_link_to_another_file_of_the_levels_folder_loads()
    {
        // A relative link target is resolved from the link's own directory, so this one stays
        // inside the levels folder.
        File.CreateSymbolicLink(Path.Combine(folder.Levels, "again.json"), "good.json");
        folder.WriteWorld("good.json", "again.json");

        var result = folder.Load();

        Assert.Empty(result.Errors);
        Assert.All(result.World.levels, Assert.NotNull);
    }
}
