using Tileburst.Desktop.Bot;

namespace Tileburst.Desktop.Hosting;

/// <summary>Picks the host a run asks for: the bot, the headless host or the window.</summary>
public static class HostLauncher
{
    public static int Run(HostOptions options) => Run(options, DisplayProbe.ForThisMachine);

    public static int Run(HostOptions options, DisplayProbe display)
    {
        // Before any host starts: a window would open only to fail, and a stack trace says less.
        if (GameStartup.DataDirectoryProblem(options) is { } problem)
        {
            options.Error.WriteLine(problem);
            return ExitCodes.DataDirectoryUnusable;
        }
        // Everything the run prints goes to its log file as well: a game started without a terminal
        // has no other place to say what went wrong.
        using var log = LogFile.ForRun(options);
        if (log is not null) options = options with { Output = log.Tee(options.Output), Error = log.Tee(options.Error) };
        try
        {
            return RunHost(options, display);
        }
        catch (Exception e) when (log is not null)
        {
            // The runtime prints it on standard error as it ends the process; the log keeps a copy.
            log.Write($"The game stopped on an error: {e}");
            throw;
        }
    }

    private static int RunHost(HostOptions options, DisplayProbe display)
    {
        if (options.ReplayPath is not null) return Replay.ReplayHost.Run(options, display);
        options = Replay.ReplayHost.ForRecording(options);
        if (options.Bot || options.Report) return BotRunner.Run(options);
        if (options.Headless) return HeadlessRunner.Run(options);
        if (!display.HasDisplay())
        {
            options.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        // Opened on the menu, the player picks a level next: its code is compiled meanwhile. Opened on a
        // level, the first match, cascade and bomb are still to come: their code is compiled before the
        // player makes them (unwarmed, the first cascade's frame took 15-20 ms longer than later ones).
        CodeWarmup.Start();
        // The sounds a later scene needs are made meanwhile too, not in the frame that opens it.
        new Thread(Game.SoundBank.MakeAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Tileburst sounds" }.Start();
        return WindowHost.Run(options);
    }
}
