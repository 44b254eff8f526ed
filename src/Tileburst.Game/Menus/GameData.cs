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

    // What a run knows about its save file (left alone, failing) holds for every GameData of the run.
    private static readonly ConditionalWeakTable<GameEngine, SaveFileKeeper> keepers = new();

    /// <summary>How long after a failed save the record is written again, when no caller saved since.</summary>
    public const double RetrySeconds = 2;

    public SaveData saveData = SaveData.CreateFresh();
    private double? retryAt;

    /// <summary>The retained instance of this engine's run; null until the first GameData is created.</summary>
    public static GameData? Retained(GameEngine engine) => gameData.TryGetValue(engine, out var retained) ? retained : null;

    /// <summary>The save file of this engine's run, shared by all its GameData.</summary>
    public static SaveFileKeeper SaveFileOf(GameEngine engine) =>
        keepers.GetValue(engine, static e => new SaveFileKeeper(Path.Combine(e.DataDirectory, SaveFileFormat.FileName), e.Log));

    public string SavePath => SaveFile.FilePath;

    public SaveFileKeeper SaveFile => SaveFileOf(Engine);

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

    public override void Update()
    {
        SaveFile.FlushIfDue();
        // A failed save (the lock held by another copy, a full disk) is tried again on its own, so
        // the last change reaches the file even if nothing else asks for a save.
        if (SaveFile.FailureReason is null)
        {
            retryAt = null;
            return;
        }
        retryAt ??= Time.Now + RetrySeconds;
        if (Time.Now < retryAt) return;
        retryAt = null;
        Save();
    }

    // The last chance to keep the run's progress: worth waiting for the lock again.
    public override void OnApplicationQuit() => SaveFile.Save(saveData, durable: true, patient: true);

    public override void OnDisable() => SaveDurably();

    public void Load() => saveData = SaveFile.Load();

    /// <summary>
    /// Writes the whole record to the save file before it returns; safe to call from any thread.
    /// "Saved" is logged once the file is in place; a failure is logged once until a save succeeds.
    /// </summary>
    public void Save() => SaveFile.Save(saveData);

    /// <summary>
    /// Keeps the save file aside as player.dat.bak and starts this run on a fresh record, written at
    /// once. Returns false (and keeps the record) when the file could not be moved aside.
    /// </summary>
    public bool ResetProgress()
    {
        if (SaveFile.MoveAsideForReset() is null) return false;
        saveData = SaveData.CreateFresh();
        Save();
        return true;
    }

    /// <summary>Makes sure the last save has reached the disk, not only the system's cache.</summary>
    public void Flush() => SaveFile.Flush();

    /// <summary>
    /// Makes room for the entry of a shipped level when the record is shorter (a file of an older or
    /// smaller build): every array grows to hold all <paramref name="levelCount"/> levels, new entries
    /// at their defaults, existing ones as they were. Longer arrays stay as they are. Returns whether
    /// entry <paramref name="index"/> exists in every array.
    /// </summary>
    public bool EnsureEntry(int index, int levelCount)
    {
        if (index < 0) return false;
        var record = saveData;
        if (index < record.isActive.Length && index < record.highScores.Length && index < record.stars.Length) return true;
        if (index >= levelCount) return false;
        var length = levelCount;
        record.isActive = Grown(record.isActive, length);
        record.highScores = Grown(record.highScores, length);
        record.stars = Grown(record.stars, length);
        return true;
    }

    private static T[] Grown<T>(T[] entries, int length)
    {
        if (entries.Length >= length) return entries;
        var grown = new T[length];
        entries.CopyTo(grown, 0);
        return grown;
    }

    private void SaveDurably() => SaveFile.Save(saveData, durable: true);
}
