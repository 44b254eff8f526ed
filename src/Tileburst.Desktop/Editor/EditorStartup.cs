using System.Globalization;
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;
using Tileburst.Game.Editor;

namespace Tileburst.Desktop.Editor;

/// <summary>
/// --edit: the level editor in the window. It runs on a scratch profile of its own, so that playing
/// the level being made (a win unlocks, a best score) never reaches the player's save file.
/// </summary>
public static class EditorStartup
{
    /// <summary>Where a level file is made when --edit names none.</summary>
    public const string DefaultFile = "level.json";

    /// <summary>The editor's throw-away data folder: save file and preferences of the levels it plays.</summary>
    public static string ScratchProfile { get; } = Path.Combine(Path.GetTempPath(),
        string.Create(CultureInfo.InvariantCulture, $"tileburst-editor-{Environment.ProcessId}"), "profile");

    public static EngineOptions EngineOptions(HostOptions options)
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveScratch();
        return new()
        {
            DataDirectory = ScratchProfile,
            PreferencesPath = Path.Combine(ScratchProfile, "preferences.json"),
            Seed = options.Seed ?? Environment.TickCount,
        };
    }

    /// <summary>Opens the editor scene on the file (a new level when it does not exist).</summary>
    public static EditorSession Start(GameEngine engine, HostOptions options)
    {
        Directory.CreateDirectory(engine.DataDirectory);
        var session = new EditorSession(options.EditPath ?? DefaultFile, new BotLevelMeasure(options.Jobs));
        if (session.OpenProblem is { } problem) options.Error.WriteLine(problem.ToString());
        EditorScene.Install(engine, session);
        engine.LoadScene(EditorScene.SceneName);
        return session;
    }

    private static void RemoveScratch()
    {
        try
        {
            Directory.Delete(Path.GetDirectoryName(ScratchProfile)!, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
