using Tileburst.Engine;

namespace Tileburst.Desktop.Hosting;

/// <summary>Runs the game for a number of frames on the fixed-step headless host, with no window and no sound.</summary>
public static class HeadlessRunner
{
    public static int Run(HostOptions options)
    {
        using var host = new HeadlessHost(options.Seed ?? Environment.TickCount, GameStartup.HeadlessDataDirectory(options));
        GameStartup.EchoLog(host.Engine, options);
        var replay = Replay.ReplaySession.For(host.Engine, options);
        var code = replay?.Start(host.Engine) ?? GameStartup.Start(host.Engine, options);
        if (code != ExitCodes.Success) return code;
        var frames = options.Frames ?? 0;
        for (var i = 0; i < frames && !host.Engine.QuitRequested; i++) host.Frame();
        code = replay?.End(ExitCodes.Success) ?? ExitCodes.Success;
        host.Engine.Shutdown();
        return code;
    }
}
