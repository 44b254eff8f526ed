using System.Reflection;

namespace Tileburst.Game;

/// <summary>
/// The shipped world.json and level files, built into the game's assembly byte for byte: the published
/// single file reads them from memory, with no folder of level files to unpack or lose.
/// </summary>
public static class ShippedLevels
{
    private const string Prefix = "levels:";
    private static readonly Assembly Assembly = typeof(ShippedLevels).Assembly;

    /// <summary>How load problems name where the shipped files are.</summary>
    public const string Description = "the levels built into the game";

    /// <summary>The bytes of world.json.</summary>
    public static byte[] World() => Read(LevelLoader.WorldFileName)
        ?? throw new InvalidOperationException("The game was built without its world.json.");

    /// <summary>The bytes of one level file, or null when the game has no level file of that name.</summary>
    public static byte[]? Level(string name) => Read(LevelLoader.LevelsFolderName + "/" + name);

    /// <summary>The names of the level files built in, for checks against the Content folder.</summary>
    public static IReadOnlyList<string> LevelNames() =>
        Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix + LevelLoader.LevelsFolderName + "/", StringComparison.Ordinal))
            .Select(n => n[(Prefix.Length + LevelLoader.LevelsFolderName.Length + 1)..])
            .Order(StringComparer.Ordinal)
            .ToArray();

    private static byte[]? Read(string name)
    {
        using var stream = Assembly.GetManifestResourceStream(Prefix + name);
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
