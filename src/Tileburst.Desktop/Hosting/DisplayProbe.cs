namespace Tileburst.Desktop.Hosting;

/// <summary>
/// Tells whether a window can be opened before Raylib tries: on Linux a desktop session sets DISPLAY
/// (X11) or WAYLAND_DISPLAY. Other platforms always have a desktop.
/// </summary>
public sealed class DisplayProbe
{
    public const string NoDisplayMessage = "Tileburst needs a display; run under a desktop session or xvfb-run, or use --headless.";

    private readonly Func<string, string?> environment;
    private readonly bool isLinux;

    public DisplayProbe(Func<string, string?> environment, bool isLinux)
    {
        this.environment = environment;
        this.isLinux = isLinux;
    }

    public static DisplayProbe ForThisMachine { get; } = new(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    public bool HasDisplay() =>
        !isLinux
        || !string.IsNullOrWhiteSpace(environment("DISPLAY"))
        || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
}
