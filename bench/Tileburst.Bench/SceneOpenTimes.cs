using System.Diagnostics;
using System.Globalization;
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>
/// How long opening a level takes, the first time in a process and later, in the headless host with
/// the shipped levels: `dotnet run -c Release -- opens [warm]`. Each open is the scene load and the
/// level panel's first two frames, from the menu. "warm" runs the window's warm-up first, which
/// the window runs on a worker thread while the menu shows.
/// </summary>
internal static class SceneOpenTimes
{
    public static void Run(string[] args)
    {
        using var host = new HeadlessHost(1);
        host.Engine.CollectMemory = static () => { };
        TileburstGame.Install(host.Engine, new GameSetup { AdsEnabled = false });
        host.Engine.LoadScene(TileburstGame.MenuSceneName);
        host.Frames(2);
        if (args.Skip(1).Contains("warm"))
        {
            var warming = Stopwatch.StartNew();
            var done = CodeWarmup.Run();
            Console.WriteLine($"warm-up: {(done ? "done" : "stopped")} in {warming.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms");
        }
        var times = new List<double>();
        for (var level = 0; level < 8; level++)
        {
            var clock = Stopwatch.StartNew();
            TileburstGame.StartLevel(host.Engine, level);
            host.Frames(2);
            times.Add(clock.Elapsed.TotalMilliseconds);
            host.Engine.LoadScene(TileburstGame.MenuSceneName);
            host.Frames(2);
        }
        Console.WriteLine("level opens, ms: " + string.Join(" ", times.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture))));
    }
}
