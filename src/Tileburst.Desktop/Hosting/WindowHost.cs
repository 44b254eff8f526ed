namespace Tileburst.Desktop.Hosting;

public static class WindowHost
{
    public static int Run(HostOptions options) => 0;
}
