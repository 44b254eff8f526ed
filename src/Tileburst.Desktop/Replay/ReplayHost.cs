using Tileburst.Desktop.Hosting;
using Tileburst.Engine;

namespace Tileburst.Desktop.Replay;

/// <summary>Runs --replay FILE, in the window or headless, after checking the file and the level it was recorded on.</summary>
public static class ReplayHost
{
    /// <summary>What --record changes in a run: a known seed, a level to start on, and the fixed step a replay needs.</summary>
    public static HostOptions ForRecording(HostOptions options) => options.RecordPath is null
        ? options
        : options with { Seed = options.Seed ?? Environment.TickCount, Level = options.Level ?? 0, FixedStep = true };

    public static int Run(HostOptions options, DisplayProbe display)
    {
        var path = options.ReplayPath!;
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (ReplayFormatException e)
        {
            options.Error.WriteLine($"Cannot replay {path}: {e.Message}");
            return ExitCodes.Usage;
        }
        if (ReplayPlayer.CheckLevel(replay, options.LevelsDirectory) is { } refusal)
        {
            options.Error.WriteLine($"Cannot replay {path}: {refusal}");
            return ExitCodes.Usage;
        }
        // A fresh profile of the replay's own: nothing the player has saved bears on it, and nothing is saved over.
        options = options with { Replay = replay, Seed = replay.Seed, NoAds = !replay.Ads, FixedStep = true, Level = null };
        if (options.Headless) return Headless(options, replay);
        if (!display.HasDisplay())
        {
            options.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        var data = Path.Combine(Path.GetTempPath(), $"tileburst-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            return WindowHost.Run(options with { DataDirectory = data });
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A scratch folder left behind in the temporary folder harms nothing.
            }
        }
    }

    private static int Headless(HostOptions options, ReplayFile replay)
    {
        using var host = new HeadlessHost(replay.Seed, step: ReplayPlayer.Step);
        host.Engine.Log.Echo(options.Error.WriteLine, warningsOnly: true);
        var session = ReplaySession.For(host.Engine, options)!;
        session.Start(host.Engine);
        var limit = options.Frames ?? long.MaxValue;
        for (long frame = 0; frame < limit && session.BeforeFrame(host.Engine); frame++)
        {
            host.Frame();
            session.AfterFrame(host.Engine);
        }
        session.AfterFrame(host.Engine);
        var code = session.End(ExitCodes.Success);
        if (replay.Ending.Frames > limit)
            options.Output.WriteLine($"Replay of {options.ReplayPath}: stopped after {limit} of its {replay.Ending.Frames} frames (--frames).");
        host.Engine.Shutdown();
        return code;
    }
}
