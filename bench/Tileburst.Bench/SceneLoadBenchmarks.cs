using BenchmarkDotNet.Attributes;
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>Loading the 9 x 9 game scene again in a running engine, and a whole headless start-up to its first frame.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(GameSceneLoad))]
    public void SetupLoad() => host = BenchScenes.Playing(BenchScenes.MakeLevel(9, 9));

    [GlobalCleanup(Target = nameof(GameSceneLoad))]
    public void CleanupLoad() => host.Dispose();

    [Benchmark(Description = "game scene load, 9x9")]
    public void GameSceneLoad() => host.Engine.LoadScene(TileburstGame.GameSceneName);

    /// <summary>What `--headless --frames 1` does: a host, the shipped levels read and checked, the menu scene, one frame.</summary>
    [Benchmark(Description = "headless start-up to the first frame")]
    public long StartUpToFirstFrame()
    {
        using var started = new HeadlessHost(1);
        var options = new HostOptions { Headless = true, Frames = 1, NoAds = true, Output = TextWriter.Null, Error = TextWriter.Null };
        GameStartup.Start(started.Engine, options);
        started.Frame();
        started.Engine.Shutdown();
        return started.Engine.Time.FrameCount;
    }
}
