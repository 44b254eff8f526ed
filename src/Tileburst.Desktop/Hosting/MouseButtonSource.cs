using System.Numerics;

namespace Tileburst.Desktop.Hosting;

/// <summary>A press or release as the window system reported it, at the window position of that moment.</summary>
public readonly record struct MouseButtonReport(int Button, bool Down, Vector2 Position);

/// <summary>
/// Hears every mouse button event the window system sends, where raylib keeps only the state once a
/// frame: a quick click (a touchpad tap) whose press and release reach one poll would be lost.
/// </summary>
public interface IMouseButtonSource : IDisposable
{
    /// <summary>Hands over the presses and releases heard since the last call, oldest first.</summary>
    void Drain(List<MouseButtonReport> into);
}

/// <summary>Opens the source of the platform the window runs on.</summary>
public static class MouseButtonSources
{
    /// <summary>The open window's source; null (with the reason) where none can be had.</summary>
    public static IMouseButtonSource? Open(out string why)
    {
        why = "";
        try
        {
            if (OperatingSystem.IsWindows()) return Win32MouseMessages.Open(out why);
            if (OperatingSystem.IsMacOS()) return CocoaMouseMonitor.Open(out why);
            if (OperatingSystem.IsLinux()) return X11RawButtons.Open(out why);
            why = "no source on this system";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = e.Message;
        }
        return null;
    }
}
