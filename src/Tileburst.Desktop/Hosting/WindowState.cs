using Raylib_cs;
using Tileburst.Engine;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// The window's size, position and full-screen choice: restored from the preferences at start,
/// F11 or Alt+Enter to go full screen and back, and stored again at exit. Full screen is a
/// borderless window over the whole monitor, so the monitor's mode never changes.
/// </summary>
public sealed class WindowState : IFullScreenSwitch
{
    private readonly Preferences preferences;
    private WindowPlacement windowed;
    private bool fullscreen;

    public WindowState(Preferences preferences) => this.preferences = preferences;

    /// <summary>Places the open window as stored, fitted to today's monitors; on a first run, fits the default size to a short screen.</summary>
    public void Restore()
    {
        var monitors = Monitors();
        var stored = WindowPlacement.Read(preferences);
        if (stored is { } placement)
        {
            var fitted = placement.FitTo(monitors, WindowHost.Width / 2, WindowHost.Height / 2);
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
            windowed = fitted with { Fullscreen = false };
            if (fitted.Fullscreen) Toggle();
            return;
        }
        FitToMonitor();
        windowed = Current();
    }

    /// <summary>Once a frame: the full-screen keys, and the ordinary window's placement while it shows.</summary>
    public void Update()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter)) Toggle();
        else if (!fullscreen && !Raylib.IsWindowMinimized()) windowed = Current();
    }

    public bool IsFullScreen => fullscreen;

    /// <summary>The settings screen's switch: the same as F11.</summary>
    public void SetFullScreen(bool on)
    {
        if (on != fullscreen) Toggle();
    }

    public void Save() => (windowed with { Fullscreen = fullscreen }).Write(preferences);

    private void Toggle()
    {
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
    }

    private static WindowPlacement Current()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var width = Raylib.GetMonitorWidth(i);
            var height = Raylib.GetMonitorHeight(i);
            if (width > 0 && height > 0) monitors.Add(new MonitorArea((int)at.X, (int)at.Y, width, height));
        }
        return monitors;
    }

    /// <summary>On a screen too short for the window, shrinks it (keeping 10:16) so it fits with room for the task bar.</summary>
    private static void FitToMonitor()
    {
        var monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        var room = (int)(monitorHeight * 0.9f);
        if (monitorHeight <= 0 || room >= WindowHost.Height) return;
        Raylib.SetWindowSize(room * WindowHost.Width / WindowHost.Height, room);
    }
}
