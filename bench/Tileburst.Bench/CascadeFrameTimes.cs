using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>
/// Frame times of whole cascades in the headless host with the score keeper saving after every
/// destroyed piece to a save file on a real disk:
/// `dotnet run -c Release -- frames [cascades] [dir] [board size] [reference] [nohint]`.
/// Prints the median, the 99th and 99.9th percentiles and the worst frame; "reference" turns the
/// engine's frame shortcuts off, for a before-and-after on one machine, and "nohint" keeps the hint
/// marker's search out of the frames.

/// </summary>
internal static class CascadeFrameTimes
{
    public static void Run(string[] args)
    {
        var cascades = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        var directory = args.Length > 2 ? args[2] : Path.Combine(Environment.CurrentDirectory, "cascade-frames-data");
        var size = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 9;
        var reference = args.Skip(4).Contains("reference");
        var noHint = args.Skip(4).Contains("nohint");
        Directory.CreateDirectory(directory);
        using var host = new HeadlessHost(seed: 11, dataDirectory: directory, referenceFrames: reference);
        var level = BenchScenes.MakeLevel(size, size);
        TileburstGame.Install(host.Engine, GameContent.FromWorld(new World { levels = [level] }));
        TileburstGame.StartLevel(host.Engine, 0);
        host.Frames(2);
        host.Click(host.Engine.FindObject("Play Button")!);
        host.Seconds(2);
        var board = host.Engine.FindSingle<Board>()!;
        if (noHint) host.Engine.FindSingle<HintManager>()!.hintDelay = float.MaxValue;
        var saves = host.Engine.Log;

        var frames = new List<double>();
        var clock = new Stopwatch();
        var savesBefore = saves.Count("Saved");
        // The first cascades compile the code paths; they are played but not measured.
        for (var i = -5; i < cascades; i++)
        {
            if (i == 0) frames.Clear();
            BenchScenes.PaintQuiet(board);
            board.allDots[0, 0]!.Tag = "Purple";
            board.allDots[1, 0]!.Tag = "Purple";
            board.allDots[2, 1]!.Tag = "Purple";
            Timed(() => host.Press(new Vector2(2, 1)), clock, frames);
            Timed(() => host.Release(new Vector2(2, -0.5f)), clock, frames);
            for (var f = 0; f < 20_000 && board.currentState != GameState.move; f++) Timed(host.Frame, clock, frames, i);
            for (var f = 0; f < 90; f++) Timed(host.Frame, clock, frames);
        }
        host.Engine.FindSingle<GameData>()?.Flush();
        frames.Sort();
        double At(double q) => frames[Math.Min(frames.Count - 1, (int)(q * frames.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{size}x{size}{(reference ? ", reference frames" : "")}{(noHint ? ", no hints" : "")}, {cascades} cascades, {frames.Count} frames, {saves.Count("Saved") - savesBefore} saves to {directory}: p50 {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms, p99.9 {At(0.999):0.000} ms, max {frames[^1]:0.000} ms"));
        host.Engine.Shutdown();
    }

    private static void Timed(Action frame, Stopwatch clock, List<double> into, int cascade = -1)
    {
        var gcBefore = GC.CollectionCount(2);
        clock.Restart();
        frame();
        var ms = clock.Elapsed.TotalMilliseconds;
        into.Add(ms);
        if (ms > 4 && cascade >= 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  slow frame in cascade {cascade}: {ms:0.000} ms{(GC.CollectionCount(2) > gcBefore ? " (a full collection ran)" : "")}"));
    }
}
