namespace Tileburst.Game;

/// <summary>One problem in a level file: which file, which field, why.</summary>
public sealed record LevelLoadError(string File, string Field, string Reason)
{
    public override string ToString() => $"{File}: {Field}: {Reason}";
}

/// <summary>The world read from a folder; levels that failed are null entries with an error each.</summary>
public sealed class LevelLoadResult
{
    public LevelLoadResult(World world, IReadOnlyList<LevelLoadError> errors, IReadOnlyList<LevelLoadError?> errorsByLevel)
    {
        World = world;
        Errors = errors;
        ErrorsByLevel = errorsByLevel;
    }

    public World World { get; }
    public IReadOnlyList<LevelLoadError> Errors { get; }

    /// <summary>Entry i is the error of level index i, or null when it loaded.</summary>
    public IReadOnlyList<LevelLoadError?> ErrorsByLevel { get; }

    public LevelLoadError? ErrorFor(int levelIndex) =>
        levelIndex >= 0 && levelIndex < ErrorsByLevel.Count ? ErrorsByLevel[levelIndex] : null;
}

/// <summary>Reads and validates world.json and levels/*.json.</summary>
public static class LevelLoader
{
    // Placeholder until the validating loader lands.
    public static LevelLoadResult LoadWorld(string directory, ILevelCatalog catalog) =>
        new(new World(), [], []);
}
