/*
 * Resolves a level index to a file name through the "levels" array of the world file, then hashes
 * that file's raw bytes, so even a whitespace edit gives another hash. Both reads come from the
 * same source: the given folder through ReadBounded, or the built-in levels when the folder is
 * null.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Tileburst.Game;

namespace Tileburst.Desktop.Replay;

/// <summary>The file a level index names in a levels folder, and the SHA-256 of its bytes.</summary>
public static class LevelFileHash
{
    /// <summary>
    /// Applies to the world file as well as the level file; exactly 4,194,304 bytes still passes.
    /// </summary>
    private const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Throws <see cref="InvalidOperationException"/> with the reason when the level has no readable
    /// file. A null folder means the shipped levels, built into the game with the same bytes.
    /// </summary>
    public static (string File, string Hash) Of(string? levelsDirectory, int level)
    {
        try
        {
            var root = levelsDirectory is null ? null : Path.GetFullPath(levelsDirectory);
            var worldPath = root is null ? LevelLoader.WorldFileName : Path.Combine(root, LevelLoader.WorldFileName);
            using var world = JsonDocument.Parse(root is null ? ShippedLevels.World() : ReadBounded(worldPath));
            if (!world.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
                throw new InvalidOperationException($"{worldPath} lists no levels");
            if (level >= levels.GetArrayLength())
                throw new InvalidOperationException($"{worldPath} lists {levels.GetArrayLength()} levels, not level {level}");
            // An entry that is not a string becomes "", so it is refused below like a blank name.
            var name = levels[level].ValueKind == JsonValueKind.String ? levels[level].GetString()! : "";
            // Must come before the name reaches Path.Combine, which drops the root when a later
            // part is an absolute path.
            if (string.IsNullOrWhiteSpace(name) || LevelFileName.Check(name) is not null)
                throw new InvalidOperationException($"{worldPath} names no usable file for level {level}");
            var bytes = root is null
                ? ShippedLevels.Level(name) ?? throw new IOException($"{name} is not among {ShippedLevels.Description}")
                : ReadBounded(Path.Combine(root, LevelLoader.LevelsFolderName, name));
            // Lower case matters: ReplayFile's reader refuses upper-case hex digits.
            return (name, Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            // The filter omits InvalidOperationException, so the refusals thrown above keep their
            // own message.
            throw new InvalidOperationException($"the file of level {level} in {levelsDirectory ?? ShippedLevels.Description} cannot be read: {e.Message}", e);
        }
    }

    private static byte[] ReadBounded(string path)
    {
        // Checked before opening, since opening or reading a pipe could block.
        if (Engine.FileKinds.Of(path) != Engine.FileKind.Regular) throw new IOException($"{path} is not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.CanSeek && stream.Length > MaxBytes) throw new IOException($"{path} is larger than {MaxBytes / (1024 * 1024)} MB");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
