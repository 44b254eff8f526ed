using Tileburst.Desktop.Hosting;

namespace Tileburst.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Both before anything prints or calls Raylib.
        ConsoleAttach.ToParent();
        NativeLibraries.Install();
        return new HostCommandLine(HostLauncher.Run).Invoke(args, Console.Out, Console.Error);
    }
}
