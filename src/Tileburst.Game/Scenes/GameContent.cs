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

    public static string ShippedLevelsDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    public World World { get; }
    public LevelLoadResult LoadResult { get; }

    public static GameContent Load(string directory, Log log)
    {
        var result = LevelLoader.LoadWorld(directory, PieceTemplates.Catalog);
        foreach (var error in result.Errors) log.Write(error.ToString());
        return new GameContent(result.World, result);
    }
}
