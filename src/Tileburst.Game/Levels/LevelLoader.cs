/*
 * Turns a list of level names into validated levels, read either from a folder on disk or from the
 * copy built into the game. Both entry points parse and check the world list, then take each name
 * through CheckName, JSON reading and LevelValidator, so a level meets the same rules whichever
 * source it came from. Results go into two arrays indexed like the list, and at each index exactly
 * one of level and error is set. The helpers hand back a problem or null, and the file name is
 * attached once it is known whose fault the problem is.
 */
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
        // This block covers world.json alone. LoadLevel catches its own file errors, so one
        // unreadable level costs one entry and not the whole world.
        try
        {
            var root = Path.GetFullPath(directory);
            var worldPath = Path.Combine(root, WorldFileName);
            if (!Directory.Exists(root)) return Failed(new LevelProblem(LevelLoadError.WholeFile, $"not found: there is no folder {LevelText.Shorten(root)}"));
            // Asked before File.Exists, which is false for a folder and would have it reported as
            // not found.
            if (KindProblem(worldPath) is { } kind) return Failed(new LevelProblem(LevelLoadError.WholeFile, kind));
            if (!File.Exists(worldPath)) return Failed(new LevelProblem(LevelLoadError.WholeFile, $"not found in {LevelText.Shorten(root)}"));

            var world = LevelJsonReader.Read<WorldFile>(worldPath, out var problem);
            // Runs only when reading reported no problem; the code relies on Read returning an
            // object in that case.
            problem ??= CheckWorld(world!);
            if (problem is not null) return Failed(problem);

            levelsFolder = Path.Combine(root, LevelsFolderName);
            names = world!.Levels!;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return Failed(new LevelProblem(LevelLoadError.WholeFile, $"cannot be read: {LevelLoader.ReadFailure(e)}"));
        }

        // A failed level keeps its place, so later levels keep their index. With three names and a
        // bad second one, levels is [level, null, level], errorsByLevel is [null, error, null],
        // and Errors holds the one error.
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
            // The name is checked before the lookup, so a null or blank entry never reaches
            // ShippedLevels.Level.
            if (CheckName(i, name) is { } bad)
                errorsByLevel[i] = bad;
            else if (ShippedLevels.Level(name!) is not { } bytes)
                errorsByLevel[i] = new LevelLoadError(name!, LevelLoadError.WholeFile, $"not among {ShippedLevels.Description} (named by {WorldFileName} levels[{i}])");
            else
                (levels[i], errorsByLevel[i]) = FromText(name!, Text(bytes), catalog);
        }
        return new LevelLoadResult(new World { levels = levels }, errorsByLevel.OfType<LevelLoadError>().ToArray(), errorsByLevel);
    }

    /// <summary>
    /// GetString keeps a byte order mark as U+FEFF, which is not valid JSON, so it is trimmed
    /// before parsing.
    /// </summary>
    private static string Text(byte[] bytes) => new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');

    /// <summary>
    /// The null arm comes first because the others read Length. A list of 999 names passes and one
    /// of 1000 is refused whole, not cut short.
    /// </summary>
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
        // A faulty name is charged to world.json, where it is written; from here on, faults found
        // in the contents are charged to the level file.
        if (CheckName(index, listed) is { } bad) return (null, bad);
        var name = listed!;

        try
        {
            var path = Path.Combine(levelsFolder, name);
            // Broken and looping links are turned away first, so the folder test below only meets
            // links that lead to an existing file.
            if (LinkProblem(path) is { } link) return (null, new LevelLoadError(name, LevelLoadError.WholeFile, link));
            // Must stay ahead of the read, or a link could bring in a file from outside the levels
            // folder.
            if (LevelFileName.LeavesFolder(path, levelsFolder))
                return (null, new LevelLoadError(WorldFileName, entry, $"{LevelText.Quote(name)} is a link that leads out of the levels folder"));
            // Repeats the link check, which has already passed, and adds the tests for folders and
            // irregular files.
            if (KindProblem(path) is { } kind) return (null, new LevelLoadError(name, LevelLoadError.WholeFile, kind));
            if (!File.Exists(path))
                return (null, new LevelLoadError(name, LevelLoadError.WholeFile, $"not found in the levels folder (named by {WorldFileName} {entry})"));

            var file = LevelJsonReader.Read<LevelFile>(path, out var problem);
            if (problem is not null) return (null, problem.In(name));

            return Validated(name, file!, catalog);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return (null, new LevelLoadError(name, LevelLoadError.WholeFile, $"cannot be read: {LevelLoader.ReadFailure(e)}"));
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

    /// <summary>
    /// Shared last step of both sources. The validator's problem knows only its field, so the file
    /// name is added here.
    /// </summary>
    private static (Level?, LevelLoadError?) Validated(string name, LevelFile file, ILevelCatalog catalog)
    {
        var level = LevelValidator.Validate(file, catalog, out var problem);
        return problem is not null ? (null, problem.In(name)) : (level, null);
    }

    private const string NotRegular = "is not a regular file (a FIFO, a device or a socket cannot be level data)";

    /// <summary>Why the path is no file to read (a broken link, a folder, a FIFO), or null when it is one or does not exist.</summary>
    private static string? KindProblem(string path)
    {
        // Links are examined first so that the message speaks of the link; the tests below follow
        // it to its target. A missing path gives null, so callers still need File.Exists.
        if (LinkProblem(path) is { } link) return link;
        if (Directory.Exists(path)) return "is a folder, not a file";
        if (File.Exists(path) && !IsRegularFile(path)) return NotRegular;
        return null;
    }

    /// <summary>Why a symbolic link at the path cannot be followed to a file, or null when it can or is no link.</summary>
    private static string? LinkProblem(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not { } target) return null;
        FileSystemInfo? final;
        try
        {
            // Follows the whole chain: for a link to b, where b links to c, this yields c. A chain
            // that never ends raises IOException.
            final = info.ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException)
        {
            return $"is a link that loops: following it from {LevelText.Quote(target)} never reaches a file";
        }
        // Must precede the Exists test: the target of a FileInfo is itself a FileInfo, whose
        // Exists is false for a folder, so the link would be reported as leading nowhere.
        if (final is not null && Directory.Exists(final.FullName)) return "is a link to a folder, not a file";
        if (final is null || !final.Exists) return $"is a link to {LevelText.Quote(target)}, which does not exist";
        return null;
    }

    // Opening a FIFO blocks until something writes to it, and a device may never end: neither is read.
    private static bool IsRegularFile(string path) => Engine.FileKinds.Of(path) == Engine.FileKind.Regular;

    /// <summary>Why a file could not be read, in plain words where the system's own are obscure.</summary>
    internal static string ReadFailure(Exception e) => e switch
    {
        UnauthorizedAccessException or System.Security.SecurityException => "permission denied",
        PathTooLongException => "the path is too long",
        _ => LevelText.Shorten(e.Message, 200),
    };

    /// <summary>
    /// ArgumentException and NotSupportedException are included because path methods throw them for
    /// malformed paths; Path.GetFullPath does so for an empty one.
    /// </summary>
    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;

    /// <summary>
    /// The per-level list is empty, so ErrorFor gives null for every index and the problem is found
    /// only in Errors.
    /// </summary>
    private static LevelLoadResult Failed(LevelProblem problem) =>
        new(new World(), [problem.In(WorldFileName)], []);
}
