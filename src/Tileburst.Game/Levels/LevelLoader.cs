namespace Tileburst.Game;

/// <summary>
/// Reads and validates world.json and levels/*.json. A bad level becomes a null entry with one error
/// and the others still load; a bad world.json gives a world without levels. Nothing is thrown.
/// </summary>
public static class LevelLoader
{
    public const string WorldFileName = "world.json";
    public const string LevelsFolderName = "levels";

    /// <summary>The save record holds 1000 entries per array and winning the last level unlocks the entry after it.</summary>
    public const int MaxLevels = 999;

    public static LevelLoadResult LoadWorld(string directory, ILevelCatalog catalog)
    {
        string levelsFolder;
        string?[] names;
        try
        {
            var root = Path.GetFullPath(directory);
            var worldPath = Path.Combine(root, WorldFileName);
            if (!File.Exists(worldPath)) return Failed(new LevelProblem(LevelLoadError.WholeFile, $"not found in {root}"));
            if (!IsRegularFile(worldPath)) return Failed(new LevelProblem(LevelLoadError.WholeFile, NotRegular));

            var world = LevelJsonReader.Read<WorldFile>(worldPath, out var problem);
            problem ??= CheckWorld(world!);
            if (problem is not null) return Failed(problem);

            levelsFolder = Path.Combine(root, LevelsFolderName);
            names = world!.Levels!;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return Failed(new LevelProblem(LevelLoadError.WholeFile, $"cannot be read: {e.Message}"));
        }

        var levels = new Level?[names.Length];
        var errorsByLevel = new LevelLoadError?[names.Length];
        for (var i = 0; i < names.Length; i++)
            (levels[i], errorsByLevel[i]) = LoadLevel(levelsFolder, i, names[i], catalog);

        return new LevelLoadResult(new World { levels = levels }, errorsByLevel.OfType<LevelLoadError>().ToArray(), errorsByLevel);
    }

    /// <summary>The shipped levels, read from the copy built into the game (see <see cref="ShippedLevels"/>).</summary>
    public static LevelLoadResult LoadShipped(ILevelCatalog catalog)
    {
        var world = LevelJsonReader.Parse<WorldFile>(Text(ShippedLevels.World()), out var problem);
        problem ??= CheckWorld(world!);
        if (problem is not null) return Failed(problem);
        var names = world!.Levels!;

        var levels = new Level?[names.Length];
        var errorsByLevel = new LevelLoadError?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (CheckName(i, name) is { } bad)
                errorsByLevel[i] = bad;
            else if (ShippedLevels.Level(name!) is not { } bytes)
                errorsByLevel[i] = new LevelLoadError(name!, LevelLoadError.WholeFile, $"not among {ShippedLevels.Description} (named by {WorldFileName} levels[{i}])");
            else
                (levels[i], errorsByLevel[i]) = FromText(name!, Text(bytes), catalog);
        }
        return new LevelLoadResult(new World { levels = levels }, errorsByLevel.OfType<LevelLoadError>().ToArray(), errorsByLevel);
    }

    private static string Text(byte[] bytes) => new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');

    private static LevelProblem? CheckWorld(WorldFile world) => world.Levels switch
    {
        null => new LevelProblem("levels", "required field is missing"),
        { Length: 0 } => new LevelProblem("levels", "lists no levels"),
        { Length: > MaxLevels } levels => new LevelProblem("levels", $"lists {levels.Length} levels; the game holds at most {MaxLevels}"),
        _ => null,
    };

    private static (Level?, LevelLoadError?) LoadLevel(string levelsFolder, int index, string? listed, ILevelCatalog catalog)
    {
        var entry = $"levels[{index}]";
        if (CheckName(index, listed) is { } bad) return (null, bad);
        var name = listed!;

        try
        {
            var path = Path.Combine(levelsFolder, name);
            if (!File.Exists(path))
                return (null, new LevelLoadError(name, LevelLoadError.WholeFile, $"not found in the levels folder (named by {WorldFileName} {entry})"));
            if (LevelFileName.LeavesFolder(path, levelsFolder))
                return (null, new LevelLoadError(WorldFileName, entry, $"'{name}' is a link that leads out of the levels folder"));
            if (!IsRegularFile(path)) return (null, new LevelLoadError(name, LevelLoadError.WholeFile, NotRegular));

            var file = LevelJsonReader.Read<LevelFile>(path, out var problem);
            if (problem is not null) return (null, problem.In(name));

            return Validated(name, file!, catalog);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return (null, new LevelLoadError(name, LevelLoadError.WholeFile, $"cannot be read: {e.Message}"));
        }
    }

    private static LevelLoadError? CheckName(int index, string? name)
    {
        var entry = $"levels[{index}]";
        if (string.IsNullOrWhiteSpace(name)) return new LevelLoadError(WorldFileName, entry, "file name is empty");
        return LevelFileName.Check(name) is { } unsafeName ? new LevelLoadError(WorldFileName, entry, unsafeName) : null;
    }

    private static (Level?, LevelLoadError?) FromText(string name, string text, ILevelCatalog catalog)
    {
        var file = LevelJsonReader.Parse<LevelFile>(text, out var problem);
        return problem is not null ? (null, problem.In(name)) : Validated(name, file!, catalog);
    }

    private static (Level?, LevelLoadError?) Validated(string name, LevelFile file, ILevelCatalog catalog)
    {
        var level = LevelValidator.Validate(file, catalog, out var problem);
        return problem is not null ? (null, problem.In(name)) : (level, null);
    }

    private const string NotRegular = "is not a regular file (a FIFO, a device or a socket cannot be level data)";

    // Opening a FIFO blocks until something writes to it, and a device may never end: neither is read.
    private static bool IsRegularFile(string path) => Engine.FileKinds.Of(path) == Engine.FileKind.Regular;

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;

    private static LevelLoadResult Failed(LevelProblem problem) =>
        new(new World(), [problem.In(WorldFileName)], []);
}
