/*
 * Puts a FIFO where the loader expects a level or world.json, and checks that loading ends
 * promptly with a single error for the whole file.
 */
using Tileburst.Game;
using Tileburst.Tests.Game.Menus.SaveFile;

namespace Tileburst.Tests.Game.Levels;

/// <summary>A FIFO or a device named as level data is refused at once; opening one would block the game's start.</summary>
public sealed class NonRegularFileTests : IDisposable
{
    /// <summary>
    /// Long enough for a slow machine, and reached just when loading is stuck.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);
    private readonly LevelFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_fifo_named_as_a_level_is_refused_with_its_file_and_the_other_levels_load()
    {
        // The FIFO can't be made on Windows, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        folder.WriteLevel("good.json", LevelJson.Valid);
        SaveFileFaultTests.MakeFifo(Path.Combine(folder.Levels, "pipe.json"));
        folder.WriteWorld("good.json", "pipe.json");

        // Load is synchronous, so it runs on another thread; a blocked open then becomes a
        // TimeoutException instead of hanging the test run.
        var result = await Task.Run(() => folder.Load()).WaitAsync(Hang);

        Assert.NotNull(result.World.levels[0]);
        Assert.Null(result.World.levels[1]);
        var error = Assert.Single(result.Errors);
        Assert.Equal(("pipe.json", LevelLoadError.WholeFile), (error.File, error.Field));
        Assert.Contains("is not a regular file", error.Reason);
    }

    [Fact]
    public async Task A_fifo_as_world_json_gives_a_world_without_levels()
    {
        if (OperatingSystem.IsWindows()) return;
        // world.json lies in the root, above the levels folder.
        SaveFileFaultTests.MakeFifo(Path.Combine(folder.Root, LevelLoader.WorldFileName));

        var result = await Task.Run(() => folder.Load()).WaitAsync(Hang);

        Assert.Empty(result.World.levels);
        var error = Assert.Single(result.Errors);
        Assert.Equal((LevelLoader.WorldFileName, LevelLoadError.WholeFile), (error.File, error.Field));
        Assert.Contains("is not a regular file", error.Reason);
    }
}
