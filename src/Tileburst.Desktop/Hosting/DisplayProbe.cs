using System.Runtime.InteropServices;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// Tells whether a window can be opened before Raylib tries: Raylib's InitWindow crashes the process
/// when it cannot reach a display, so the check comes first. On Linux a desktop session sets DISPLAY
/// (X11) or WAYLAND_DISPLAY, and the X server (XWayland on a Wayland desktop) must answer, since
/// Raylib's windows are X11 windows. Other platforms always have a desktop.
/// </summary>
public sealed class DisplayProbe
{
    public const string NoDisplayMessage = "Tileburst needs a display; run under a desktop session or xvfb-run, or use --headless.";

    private readonly Func<string, string?> environment;
    private readonly bool isLinux;
    private readonly Func<bool> serverAnswers;

    public DisplayProbe(Func<string, string?> environment, bool isLinux, Func<bool>? serverAnswers = null)
    {
        this.environment = environment;
        this.isLinux = isLinux;
        this.serverAnswers = serverAnswers ?? (static () => true);
    }

    public static DisplayProbe ForThisMachine { get; } = new(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), XServerAnswers);

    public bool HasDisplay()
    {
        if (!isLinux) return true;
        var session = !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
        return session && serverAnswers();
    }

    /// <summary>Opens and closes a connection to the X server named by DISPLAY, as the window would.</summary>
    private static unsafe bool XServerAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return false;
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
