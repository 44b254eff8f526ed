/*
 * Checks how the data folder and the preferences path are chosen from the environment, at two
 * levels. The theory hands DataDirectory a dictionary lookup in place of the real environment, so
 * it needs no child process. The other test starts the built game with relative XDG values and
 * looks at which folders appear on disk. Both return early outside Linux, so there they pass
 * without checking anything.
 */
using System.Diagnostics;
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Storage;

/// <summary>Where the save file and the preferences go when nothing on the command line says.</summary>
public sealed class DataDirectoryTests
{
    private const string Home = "/home/player";

    [Theory]
    [InlineData("/srv/data", "/srv/config", "/srv/data/tileburst", "/srv/config/tileburst/preferences.json")]
    [InlineData(null, null, Home + "/.local/share/tileburst", Home + "/.config/tileburst/preferences.json")]
    [InlineData("", " ", Home + "/.local/share/tileburst", Home + "/.config/tileburst/preferences.json")]
    // Relative paths are invalid in these variables: they would name a folder below wherever the game was started.
    [InlineData("data", "config", Home + "/.local/share/tileburst", Home + "/.config/tileburst/preferences.json")]
    [InlineData("./data", "../config", Home + "/.local/share/tileburst", Home + "/.config/tileburst/preferences.json")]
    [InlineData("~/data", "~/config", Home + "/.local/share/tileburst", Home + "/.config/tileburst/preferences.json")]
    public void The_xdg_variables_count_only_when_they_hold_an_absolute_path(string? dataHome, string? configHome, string data, string preferences)
    {
        if (!OperatingSystem.IsLinux()) return;
        var environment = new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = configHome };

        // GetValueOrDefault answers null for a name the dictionary lacks, just as an unset
        // variable would read. The null first argument is the case of no folder given by the
        // caller.
        Assert.Equal(data, DataDirectory.Resolve(null, environment.GetValueOrDefault));
        Assert.Equal(preferences, DataDirectory.PreferencesPath(null, environment.GetValueOrDefault));
    }

    [Fact]
    public async Task The_game_started_with_a_relative_xdg_data_home_makes_its_folder_below_home_and_not_where_it_was_started()
    {
        if (!OperatingSystem.IsLinux()) return;
        var root = Directory.CreateTempSubdirectory("tileburst-xdg-").FullName;
        try
        {
            var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
            // Kept apart from home, so a relative path resolved against the working directory
            // would leave a visible entry here.
            var started = Directory.CreateDirectory(Path.Combine(root, "started-here")).FullName;
            var start = new ProcessStartInfo("dotnet", [typeof(HostCommandLine).Assembly.Location, "--frames", "1"])
            {
                WorkingDirectory = started,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["HOME"] = home;
            start.Environment["XDG_DATA_HOME"] = "relative-data";
            start.Environment["XDG_CONFIG_HOME"] = "relative-config";
            // The child inherits the test run's environment, so a value set there has to be
            // dropped before the XDG variables can be what decides the folder.
            start.Environment.Remove(DataDirectory.EnvironmentVariable);
            // No display: the run checks (and makes) its data directory, then stops before any window.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");

            using var process = Process.Start(start)!;
            // Both pipes are drained at once: waiting for one to end first could leave the child
            // blocked on the full buffer of the other.
            var error = process.StandardError.ReadToEndAsync();
            await process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();

            Assert.Equal(ExitCodes.NoDisplay, process.ExitCode);
            Assert.Equal(DisplayProbe.NoDisplayMessage, (await error).Trim());
            Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", "tileburst")));
            // A "relative-data" or "relative-config" folder here would mean the relative value had
            // been used.
            Assert.Empty(Directory.GetFileSystemEntries(started));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
