using Tileburst.Desktop.Hosting;

namespace Tileburst.Desktop.Bot;

/// <summary>Plays the game headless from the command line (--bot --moves M).</summary>
public static class BotRunner
{
    public static int Run(HostOptions options)
    {
        options.Error.WriteLine("bot not available yet");
        return ExitCodes.Usage;
    }
}
