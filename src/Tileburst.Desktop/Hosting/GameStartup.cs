using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Hosting;

/// <summary>What every host does the same way: engine settings from the options, the game installed, the first scene.</summary>
public static class GameStartup
{
    /// <summary>Engine settings for a run with a real profile: data directory and preferences path from the options.</summary>
    public static EngineOptions EngineOptionsFor(HostOptions options) => options.EditPath is not null ? Editor.EditorStartup.EngineOptions(options) : new()
    {
        DataDirectory = Engine.DataDirectory.Resolve(options.DataDirectory),
        PreferencesPath = Engine.DataDirectory.PreferencesPath(options.DataDirectory),
        Seed = options.Seed ?? Environment.TickCount,
    };

    /// <summary>
    /// The data directory a headless run should use: the one chosen on the command line or in the
    /// environment, else null so that the headless host makes (and removes) a temporary one.
    /// </summary>
    public static string? HeadlessDataDirectory(HostOptions options)
    {
        var chosen = !string.IsNullOrWhiteSpace(options.DataDirectory)
            || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Engine.DataDirectory.EnvironmentVariable));
        return chosen ? Engine.DataDirectory.Resolve(options.DataDirectory) : null;
    }

    /// <summary>
    /// The one line to print when the data directory this run would use cannot be used (it is a file,
    /// or it cannot be created); null when it can. A headless run without a chosen directory makes a
    /// temporary one and has nothing to check.
    /// </summary>
    public static string? DataDirectoryProblem(HostOptions options)
    {
        var headless = options.Headless || options.Bot || options.Report;
        string? directory = null;
        try
        {
            directory = headless ? HeadlessDataDirectory(options) : Engine.DataDirectory.Resolve(options.DataDirectory);
            if (directory is null) return null;
            if (File.Exists(directory)) return Unusable(directory, "it is a file, not a directory");
            Directory.CreateDirectory(directory);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Unusable(directory ?? options.DataDirectory ?? Environment.GetEnvironmentVariable(Engine.DataDirectory.EnvironmentVariable) ?? "", e.Message);
        }
    }

    private static string Unusable(string directory, string reason) => $"The data directory {directory} cannot be used: {reason}";

    /// <summary>
    /// Prints every log line ("Saved", level file problems) as it is written, and first the lines
    /// written before (a damaged preferences file is found while the engine is made).
    /// </summary>
    public static void EchoLog(GameEngine engine, HostOptions options) => engine.Log.Echo(options.Output.WriteLine);

    /// <summary>
    /// Installs the game, checks --level against the loaded world and opens the first scene. Sound
    /// must be set up before: the first scene may start its music. Returns
    /// <see cref="ExitCodes.Success"/>, or another code after printing why not.
    /// </summary>
    public static int Start(GameEngine engine, HostOptions options)
    {
        Directory.CreateDirectory(engine.DataDirectory);
        if (options.EditPath is not null)
        {
            Editor.EditorStartup.Start(engine, options);
            return ExitCodes.Success;
        }
        var content = TileburstGame.Install(engine, new GameSetup { LevelsDirectory = options.LevelsDirectory, AdsEnabled = !options.NoAds, DevShortcuts = options.DevShortcuts });

        if (options.Level is { } level)
        {
            var count = content.World.levels.Length;
            if (level >= count)
            {
                options.Error.WriteLine(count == 0
                    ? $"--level {level}: no level loaded."
                    : $"--level {level}: there are {count} levels (indices 0 to {count - 1}).");
                return ExitCodes.Usage;
            }
            if (content.World.levels[level] is null)
            {
                // The game scene refuses the level visibly and the game goes on; say why here too.
                var why = content.LoadResult.ErrorFor(level)?.ToString() ?? "its file could not be loaded";
                options.Error.WriteLine($"--level {level}: {why}");
            }
            Replay.ReplayRecorder.StartLevel(engine, level);
            return ExitCodes.Success;
        }

        if (engine.HasScene(TileburstGame.MenuSceneName)) engine.LoadScene(TileburstGame.MenuSceneName);
        else Replay.ReplayRecorder.StartLevel(engine, 0);
        return ExitCodes.Success;
    }
}
