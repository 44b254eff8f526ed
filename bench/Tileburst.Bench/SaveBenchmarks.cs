using BenchmarkDotNet.Attributes;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>
/// What saving a fresh 1000-entry record costs: the snapshot alone, one synchronous atomic write with
/// its flush to disk, and what GameData.Save costs its caller with the writes done in the background
/// (once, and ten times as in a cascade frame).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly SaveData record = SaveData.CreateFresh();
    private string directory = "";
    private string path = "";
    private HeadlessHost host = null!;
    private GameData gameData = null!;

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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        gameData.Flush();
        host.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public byte[] Snapshot() => SaveFileEncoder.Encode(record);

    [Benchmark]
    public void SynchronousAtomicWrite()
    {
        var bytes = SaveFileEncoder.Encode(record);
        AtomicFile.Write(path, stream => stream.Write(bytes));
    }

    [Benchmark]
    public void GameDataSave() => gameData.Save();

    [Benchmark]
    public void GameDataSaveTenTimes()
    {
        for (var i = 0; i < 10; i++) gameData.Save();
    }

    [Benchmark]
    public void GameDataSaveAndFlush()
    {
        gameData.Save();
        gameData.Flush();
    }
}
