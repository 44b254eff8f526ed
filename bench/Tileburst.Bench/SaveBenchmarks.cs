using BenchmarkDotNet.Attributes;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>
/// What saving a fresh 1000-entry record costs: the snapshot alone, one atomic write with and without
/// its flush to disk, and GameData.Save as its callers pay it (once, ten times as in a cascade frame,
/// and with the flush that quit and disable add), and saves that take turns with another copy of the
/// game on the same folder, so that each one reads and merges what the other wrote.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly SaveData record = SaveData.CreateFresh();
    private string directory = "";
    private string path = "";
    private HeadlessHost host = null!;
    private GameData gameData = null!;
    private HeadlessHost otherCopy = null!;
    private GameData otherGameData = null!;

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "tileburst-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        path = Path.Combine(directory, "player.dat");
        host = new HeadlessHost();
        host.Engine.RegisterScene("Progress", scene => scene.CreateObject("GameData").Add(new GameData()));
        host.Engine.LoadScene("Progress");
        gameData = GameData.Retained(host.Engine)!;
        otherCopy = new HeadlessHost(dataDirectory: directory);
        otherCopy.Engine.RegisterScene("Progress", scene => scene.CreateObject("GameData").Add(new GameData()));
        otherCopy.Engine.LoadScene("Progress");
        otherGameData = GameData.Retained(otherCopy.Engine)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        otherCopy.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public byte[] Snapshot() => SaveFileEncoder.Encode(record);

    [Benchmark]
    public void AtomicWriteFlushedToDisk()
    {
        var bytes = SaveFileEncoder.Encode(record);
        AtomicFile.Write(path, stream => stream.Write(bytes), durable: true);
    }

    [Benchmark]
    public void AtomicWriteRenameOnly()
    {
        var bytes = SaveFileEncoder.Encode(record);
        AtomicFile.Write(path, stream => stream.Write(bytes), durable: false);
    }

    [Benchmark]
    public void GameDataSave() => gameData.Save();

    [Benchmark]
    public void GameDataSaveTenTimes()
    {
        for (var i = 0; i < 10; i++) gameData.Save();
    }

    /// <summary>Two saves, one by each copy: every save finds the file changed by the other.</summary>
    [Benchmark]
    public void GameDataSaveTakingTurnsWithAnotherCopy()
    {
        gameData.Save();
        otherGameData.Save();
    }

    [Benchmark]
    public void GameDataSaveAndFlush()
    {
        gameData.Save();
        gameData.Flush();
    }
}

/// <summary>What reading the save file costs at start: a fresh 1000-entry record, and one near the size cap.</summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    private HeadlessHost fresh = null!;
    private HeadlessHost large = null!;
    private GameData freshData = null!;
    private GameData largeData = null!;

    [GlobalSetup]
    public void Setup()
    {
        (fresh, freshData) = StartWith(SaveData.CreateFresh());
        (large, largeData) = StartWith(new SaveData(new bool[116_000], new int[116_000], new int[116_000]));
    }

    private static (HeadlessHost, GameData) StartWith(SaveData stored)
    {
        var host = new HeadlessHost();
        File.WriteAllBytes(Path.Combine(host.DataDirectory, "player.dat"), SaveFileEncoder.Encode(stored));
        host.Engine.RegisterScene("Progress", scene => scene.CreateObject("GameData").Add(new GameData()));
        host.Engine.LoadScene("Progress");
        return (host, GameData.Retained(host.Engine)!);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        fresh.Dispose();
        large.Dispose();
    }

    [Benchmark]
    public SaveData LoadFreshRecord()
    {
        freshData.Load();
        return freshData.saveData;
    }

    [Benchmark]
    public SaveData LoadRecordNearTheSizeCap()
    {
        largeData.Load();
        return largeData.saveData;
    }
}
