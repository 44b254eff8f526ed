namespace Tileburst.Engine;

/// <summary>
/// Where the game keeps its files. An explicit directory (command line) wins, then the environment
/// variable TILEBURST_DATA_DIR, then the platform's per-user data directory (XDG data home on Linux).
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "TILEBURST_DATA_DIR";
    private const string AppFolder = "tileburst";

    public static string Resolve(string? explicitDirectory)
    {
        if (!string.IsNullOrWhiteSpace(explicitDirectory)) return Path.GetFullPath(explicitDirectory);
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var root = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
            return Path.Combine(root, AppFolder);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tileburst");
    }

    /// <summary>
    /// The preferences file: in the user's config directory, or inside an explicitly chosen data
    /// directory so that tests and CI never touch a real profile.
    /// </summary>
    public static string PreferencesPath(string? explicitDirectory)
    {
        var overridden = !string.IsNullOrWhiteSpace(explicitDirectory)
            || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable));
        if (overridden) return Path.Combine(Resolve(explicitDirectory), "preferences.json");
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var root = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".config") : xdg;
            return Path.Combine(root, AppFolder, "preferences.json");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tileburst", "preferences.json");
    }
}
