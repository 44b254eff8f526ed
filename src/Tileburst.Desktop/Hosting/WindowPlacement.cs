using Tileburst.Engine;

namespace Tileburst.Desktop.Hosting;

/// <summary>A monitor's area in desktop coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window was and whether it filled the screen, kept in the preferences so the next run
/// opens it the same way. The size and position are those of the ordinary window, also when it was
/// full screen at exit, so leaving full screen later brings back the window the player had.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "Window X";
    public const string YKey = "Window Y";
    public const string WidthKey = "Window Width";
    public const string HeightKey = "Window Height";
    public const string FullscreenKey = "Window Fullscreen";

    /// <summary>The stored placement, or null when none was stored (the first run) or it is not whole.</summary>
    public static WindowPlacement? Read(Preferences preferences)
    {
        if (!preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey) || !preferences.HasKey(XKey) || !preferences.HasKey(YKey)) return null;
        return new WindowPlacement(
            preferences.GetInt(XKey), preferences.GetInt(YKey),
            preferences.GetInt(WidthKey), preferences.GetInt(HeightKey),
            preferences.GetInt(FullscreenKey) != 0);
    }

    /// <summary>Stores the placement; values already stored are not written again.</summary>
    public void Write(Preferences preferences)
    {
        Store(preferences, XKey, X);
        Store(preferences, YKey, Y);
        Store(preferences, WidthKey, Width);
        Store(preferences, HeightKey, Height);
        Store(preferences, FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The placement made to fit today's monitors: on the monitor that holds its centre (else the
    /// first), no larger than that monitor and no smaller than the minimum, and wholly on it, so a
    /// window saved on a screen since unplugged, or larger than this one, comes back visible.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this with { Width = Math.Max(Width, minWidth), Height = Math.Max(Height, minHeight) };
        var centreX = X + Width / 2;
        var centreY = Y + Height / 2;
        var monitor = monitors.FirstOrDefault(m => m.Contains(centreX, centreY), monitors[0]);
        var width = Math.Clamp(Width, minWidth, Math.Max(minWidth, monitor.Width));
        var height = Math.Clamp(Height, minHeight, Math.Max(minHeight, monitor.Height));
        var x = Math.Clamp(X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - width));
        var y = Math.Clamp(Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - height));
        return new WindowPlacement(x, y, width, height, Fullscreen);
    }

    private static void Store(Preferences preferences, string key, int value)
    {
        if (preferences.HasKey(key) && preferences.GetInt(key) == value) return;
        preferences.SetInt(key, value);
    }
}
