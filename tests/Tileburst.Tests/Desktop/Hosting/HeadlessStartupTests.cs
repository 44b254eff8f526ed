/*
 * Starts the game through the real command line and launcher, without a window, and judges each
 * run by its exit code, its printed text and the files it leaves. Every test gets its own
 * temporary data directory, which Dispose removes with all that the run wrote there. The two
 * writers are shared by the runs of one test, so their text adds up from one run to the next.
 */
using System.Text.Json;
using Tileburst.Desktop.Hosting;
using Tileburst.Game;

namespace Tileburst.Tests.Desktop.Hosting;

public sealed class HeadlessStartupTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("tileburst-startup-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// The probe finds no display variable on a supposed Linux, so these runs pass only because
    /// --headless comes first in the arguments. A test's own arguments follow the common ones.
    /// </summary>
    private int Run(params string[] args) =>
        new HostCommandLine(o => HostLauncher.Run(o, new DisplayProbe(_ => null, isLinux: true)))
            .Invoke(["--headless", "--frames", "30", "--data-dir", data, .. args], output, error);

    private Dictionary<string, int> Preferences() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, "preferences.json")))!;

    [Fact]
    public void Level_opens_the_game_scene_on_that_level_and_keeps_preferences_in_the_data_directory()
    {
        Assert.Equal(ExitCodes.Success, Run("--level", "2"));

        Assert.Equal(2, Preferences()[TileburstGame.CurrentLevelKey]);
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void A_level_past_the_last_is_refused_with_the_valid_range()
    {
        Assert.Equal(ExitCodes.Usage, Run("--level", "400"));

        Assert.Matches(@"^--level 400: there are \d+ levels \(indices 0 to \d+\)\.", error.ToString());
        // The refusal must come before any preference is stored, or a mistyped level would leave a
        // trace in the player's data.
        Assert.False(File.Exists(Path.Combine(data, "preferences.json")));
    }

    [Fact]
    public void A_designer_folder_is_played_and_a_broken_file_in_it_is_named()
    {
        var folder = Path.Combine(data, "designer");
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "world.json"), """{ "levels": ["small.json", "broken.json"] }""");
        File.WriteAllText(Path.Combine(folder, "levels", "small.json"), """
            { "width": 5, "height": 5, "boardLayout": [], "dots": ["Red", "Blue", "Green"],
              "scoreGoals": [100, 200, 300], "endGameRequirements": { "gameType": "Moves", "counterValue": 9 },
              "levelGoals": [ { "numberNeeded": 3, "matchvalue": "Red" } ] }
            """);
        // The width is text where small.json has a number, so this level cannot be read although
        // the file is valid JSON.
        File.WriteAllText(Path.Combine(folder, "levels", "broken.json"), """{ "width": "wide" }""");

        // Level 0 is sound, so the run succeeds while still naming the broken neighbour on
        // standard output.
        Assert.Equal(ExitCodes.Success, Run("--levels", folder, "--level", "0"));
        Assert.Contains("broken.json", output.ToString());

        // The broken level is refused inside the game (its panel says why) and the run goes on.
        Assert.Equal(ExitCodes.Success, Run("--levels", folder, "--level", "1"));
        Assert.Contains("--level 1: ", error.ToString());
        Assert.Contains("broken.json", error.ToString());
    }
}
