namespace Tileburst.Game;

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
