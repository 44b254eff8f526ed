namespace Tileburst.Engine;

/// <summary>
/// Where the game keeps its files. An explicit directory (command line) wins, then the environment
/// variable TILEBURST_DATA_DIR, then the platform's per-user data directory (XDG data home on Linux).
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "TILEBURST_DATA_DIR";
    private const string AppFolder = "tileburst";

    public static string Resolve(string? explicitDirectory) => Resolve(explicitDirectory, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, with the environment read through <paramref name="environment"/>.</summary>
    public static string Resolve(string? explicitDirectory, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(explicitDirectory)) return Path.GetFullPath(explicitDirectory);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsLinux()) return Path.Combine(XdgHome(environment, "XDG_DATA_HOME", ".local", "share"), AppFolder);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tileburst");
    }

    /// <summary>
    /// The preferences file: in the user's config directory, or inside an explicitly chosen data
    /// directory so that tests and CI never touch a real profile.
    /// </summary>
    public static string PreferencesPath(string? explicitDirectory) => PreferencesPath(explicitDirectory, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="PreferencesPath(string?)"/>, with the environment read through <paramref name="environment"/>.</summary>
    public static string PreferencesPath(string? explicitDirectory, Func<string, string?> environment)
    {
        var overridden = !string.IsNullOrWhiteSpace(explicitDirectory) || !string.IsNullOrWhiteSpace(environment(EnvironmentVariable));
        if (overridden) return Path.Combine(Resolve(explicitDirectory, environment), "preferences.json");
        if (OperatingSystem.IsLinux()) return Path.Combine(XdgHome(environment, "XDG_CONFIG_HOME", ".config"), AppFolder, "preferences.json");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Tileburst", "preferences.json");
    }

    /// <summary>
    /// An XDG base directory: the variable when it holds an absolute path, else its default below the
    /// home folder. A relative path is invalid there and ignored: it would depend on where the game
    /// was started.
    /// </summary>
    private static string XdgHome(Func<string, string?> environment, string variable, params string[] fallback)
    {
        var value = environment(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathFullyQualified(value)) return value;
        var home = environment("HOME") is { } h && Path.IsPathFullyQualified(h) ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine([home, .. fallback]);
    }
}
