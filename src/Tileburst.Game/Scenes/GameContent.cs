using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The level data of a run and the problems found while loading it.</summary>
public sealed class GameContent
{
    private GameContent(World world, LevelLoadResult result)
    {
        World = world;
        LoadResult = result;
    }

    /// <summary>
    /// The shipped level files as copied beside the assemblies of a development build, for the tests and
    /// the designers' tools. The game itself plays the copy built into it: <see cref="Load"/> with null.
    /// </summary>
    public static string ShippedLevelsDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    public World World { get; }
    public LevelLoadResult LoadResult { get; }

    /// <summary>Whether the game scene offers its testing shortcuts; off for players.</summary>
    public bool DevShortcuts { get; set; }

    /// <summary>Content made in code (tests, tools): a world with nothing reported against it.</summary>
    public static GameContent FromWorld(World world) =>
        new(world, new LevelLoadResult(world, [], new LevelLoadError?[world.levels.Length]));

    /// <summary>The levels of a designer's folder (world.json and levels/*.json), or the shipped ones when null.</summary>
    public static GameContent Load(string? directory, Log log)
    {
        var result = directory is null
            ? LevelLoader.LoadShipped(PieceTemplates.Catalog)
            : LevelLoader.LoadWorld(directory, PieceTemplates.Catalog);
        foreach (var error in result.Errors) log.Warn(error.ToString());
        return new GameContent(result.World, result);
    }
}
