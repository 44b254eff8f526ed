/*
 * Gives a test its own folder on disk, so that LevelLoader reads real files. A test writes levels
 * and a world file, calls Load, then disposes the object to delete everything.
 */
using System.Text.Json;
using Tileburst.Game;

namespace Tileburst.Tests.Support;

/// <summary>A throw-away folder shaped like Content/: world.json beside a levels/ folder.</summary>
internal sealed class LevelFolder : IDisposable
{
    public LevelFolder()
    {
        // The fresh Guid keeps tests running at the same time out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "tileburst-levels-" + Guid.NewGuid().ToString("N"));
        // Creates Root as well, being its parent.
        Directory.CreateDirectory(Levels);
    }

    public string Root { get; }
    public string Levels => Path.Combine(Root, LevelLoader.LevelsFolderName);

    public void WriteWorld(params string[] levelNames) =>
        WriteWorldText(JsonSerializer.Serialize(new { levels = levelNames }));

    /// <summary>
    /// Takes the text as it is, so a test can also store malformed JSON.
    /// </summary>
    public void WriteWorldText(string text) => File.WriteAllText(Path.Combine(Root, LevelLoader.WorldFileName), text);

    public void WriteLevel(string name, string text) => File.WriteAllText(Path.Combine(Levels, name), text);

    /// <summary>Three levels with the middle one given; the outer two are valid.</summary>
    public LevelLoadResult LoadBetweenGoodLevels(string middle)
    {
        WriteLevel("level01.json", LevelJson.Valid);
        WriteLevel("level02.json", middle);
        WriteLevel("level03.json", LevelJson.Valid);
        WriteWorld("level01.json", "level02.json", "level03.json");
        return Load();
    }

    public LevelLoadResult Load(ILevelCatalog? catalog = null) => LevelLoader.LoadWorld(Root, catalog ?? new FakeLevelCatalog());

    public void Dispose()
    {
        // The check lets Dispose run twice without an exception.
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
