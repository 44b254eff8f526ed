using System.Runtime.CompilerServices;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>
/// Owns the save record for the whole run. The first GameData created in a run is retained across
/// scene loads; any later one loads, removes its own object and saves on the way out.
/// </summary>
public sealed class GameData : Component
{
    // The class-wide reference, one per engine: an engine is one run of the application, and tests
    // run many engines in one process.
    private static readonly ConditionalWeakTable<GameEngine, GameData> gameData = new();

    public SaveData saveData = SaveData.CreateFresh();

    private SaveFileWriter? writer;

    /// <summary>The retained instance of this engine's run; null until the first GameData is created.</summary>
    public static GameData? Retained(GameEngine engine) => gameData.TryGetValue(engine, out var retained) ? retained : null;

    public string SavePath => Path.Combine(Engine.DataDirectory, SaveFileFormat.FileName);

    private SaveFileWriter Writer => writer ??= SaveFileWriter.For(SavePath);

    public override void Awake()
    {
        // Empty means no present instance: one whose object was removed no longer holds the place.
        if (!Retained(Engine).IsPresent())
        {
            gameData.AddOrUpdate(Engine, this);
            Engine.DontDestroyOnLoad(Owner);
        }
        else
        {
            Destroy(Owner);
        }
        Load();
    }

    public override void OnApplicationQuit()
    {
        Save();
        Flush();
    }

    public override void OnDisable()
    {
        Save();
        Flush();
    }

    public void Load()
    {
        // A write still queued for this file is part of what the file holds.
        Writer.Flush();
        var path = SavePath;
        switch (SaveFileReader.TryRead(path, out var loaded, out var problem))
        {
            case SaveFileStatus.Read:
                saveData = loaded;
                Log.Write("Loaded");
                break;
            case SaveFileStatus.Missing:
                saveData = SaveData.CreateFresh();
                break;
            default:
                MoveAside(path, problem);
                saveData = SaveData.CreateFresh();
                break;
        }
    }

    /// <summary>
    /// Snapshots the record now and has it written to the file atomically in the background; safe to
    /// call from any thread. <see cref="Flush"/> waits for the write.
    /// </summary>
    public void Save()
    {
        Writer.Save(saveData, Log);
        Log.Write("Saved");
    }

    /// <summary>Waits until every save requested so far is on disk.</summary>
    public void Flush() => Writer.Flush();

    // Keeps a damaged file for inspection instead of overwriting it with the next save.
    private void MoveAside(string path, string problem)
    {
        var aside = Path.Combine(Path.GetDirectoryName(path)!, SaveFileFormat.AsideFileName);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Write($"{SaveFileFormat.FileName} could not be read ({problem}); moved it to {SaveFileFormat.AsideFileName} and started a fresh record.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"{SaveFileFormat.FileName} could not be read ({problem}) nor moved aside ({e.Message}); started a fresh record.");
        }
    }
}
