using Tileburst.Desktop.Hosting;

namespace Tileburst.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        new HostCommandLine(HostLauncher.Run).Invoke(args, Console.Out, Console.Error);
}
