using Tileburst.Desktop.Hosting;

namespace Tileburst.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Both before anything prints or calls Raylib.
        ConsoleAttach.ToParent();
        NativeLibraries.Install();
        // A batch of games runs in a copy of the program set up for it; everything else runs here.
        return new HostCommandLine(o => Bot.BatchProcess.TryRun(o, args) ?? HostLauncher.Run(o)).Invoke(args, Console.Out, Console.Error);
    }
}
