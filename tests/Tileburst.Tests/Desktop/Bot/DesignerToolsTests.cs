/*
 * Runs the bots and the win-rate report as a command line would and checks the exit code, the JSON
 * line and the error text. xUnit makes a new instance for each test case, so each case gets a
 * temporary folder of its own, filled by the constructor with three level files and deleted by
 * Dispose. A test calls World to choose which levels world.json lists, then Run to go through the
 * command line inside the test process. The report test starts a separate process instead, because
 * it has to change the environment. The chaos and readme tests do not read the folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Bot;

/// <summary>
/// The bots and the report as a designer runs them: every run ends within its bounds, each broken
/// level is named once, a run that could not play a level says so in its exit code, nothing is left
/// in the real profile, and the JSON line tells what each game ended in.
/// </summary>
public sealed partial class DesignerToolsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tileburst-tools-").FullName;

    /// <summary>
    /// The goal asks for 30 red pieces on a board of 30 cells with one second on the clock, so a
    /// game is lost on time before the goal can be met.
    /// </summary>
    private const string OneSecondLevel = """
        { "width": 5, "height": 6, "boardLayout": [], "dots": ["Red", "Blue", "Green", "Yellow"],
          "scoreGoals": [300, 600, 900], "endGameRequirements": { "gameType": "Time", "counterValue": 1 },
          "levelGoals": [ { "numberNeeded": 30, "matchvalue": "Red" } ] }
        """;

    /// <summary>
    /// The size and the three moves reappear in the report row that a test matches, so they must be
    /// changed together.
    /// </summary>
    private const string PlainLevel = """
        { "width": 5, "height": 6, "boardLayout": [], "dots": ["Red", "Blue", "Green", "Yellow"],
          "scoreGoals": [300, 600, 900], "endGameRequirements": { "gameType": "Moves", "counterValue": 3 },
          "levelGoals": [ { "numberNeeded": 9, "matchvalue": "Red" } ] }
        """;

    public DesignerToolsTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "levels", "clock.json"), OneSecondLevel);
        File.WriteAllText(Path.Combine(folder, "levels", "plain.json"), PlainLevel);
        // Replace looks for this exact text: if the height or the spacing in PlainLevel changes,
        // nothing is replaced and broken.json becomes a playable level. Height 0 lies just under
        // the loader's range of 1 to 32.
        File.WriteAllText(Path.Combine(folder, "levels", "broken.json"), PlainLevel.Replace("\"height\": 6", "\"height\": 0", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The order of the names gives the level index: World("plain.json", "broken.json") makes plain
    /// level 0 and broken level 1. The doubled dollar sign keeps single braces as literal JSON, and
    /// only double braces interpolate.
    /// </summary>
    private void World(params string[] levels) =>
        File.WriteAllText(Path.Combine(folder, "world.json"), $$"""{ "levels": [{{string.Join(", ", levels.Select(l => $"\"{l}\""))}}] }""");

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        // Both streams are captured and returned whatever the exit code, so a test can show the
        // error text when a run fails.
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new HostCommandLine(HostLauncher.Run).Invoke(["--levels", folder, .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Runs on a level lost one second in, before any swipe, and the most games each bound lets through.</summary>
    public static TheoryData<string[], int> BoundedRuns => new()
    {
        { ["--headless", "--bot", "--moves", "50"], 50 },
        { ["--headless", "--bot", "--games", "3"], 3 },
        { ["--headless", "--bot", "--games", "5", "--moves", "2"], 2 },
        { ["--headless", "--bot", "--chaos", "--frames", "600"], 600 / 60 },
        { ["--headless", "--bot", "--chaos", "--frames", "100000", "--moves", "4"], 4 },
    };

    // The timeout only keeps a run that never ends from hanging the suite.
    [Theory(Timeout = 120_000)]
    [MemberData(nameof(BoundedRuns))]
    public async Task Every_bound_ends_a_run_even_when_games_are_lost_before_any_swipe(string[] args, int mostGames)
    {
        World("clock.json");

        // The run goes to a pool thread so that the test yields at the await. Called directly, it
        // would hold the test's own thread and the timeout could not end the wait.
        var (code, output, error) = await Task.Run(() => Run(args));

        Assert.True(code == ExitCodes.Success, error);
        var line = JsonNode.Parse(output)!;
        Assert.InRange((int)line["games"]!, 1, mostGames);
        // No game here may be won, so the games must add up to the losses, plus one if the bound
        // cut a game off. With 3 games and an unfinished result, 2 losses are expected.
        Assert.Equal((int)line["games"]!, (int)line["losses"]! + (line["result"]!.ToString() == BotGame.Unfinished ? 1 : 0));
    }

    [Fact]
    public async Task The_report_names_a_broken_level_once_fails_and_leaves_the_profile_alone()
    {
        World("plain.json", "broken.json");
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tileburst.dll"), "--report", "--levels", folder, "--games", "5", "--jobs", "2"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // These settings reach only the child process. The home folder starts empty, so a file
        // found there afterwards was written by the report.
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        // A value inherited from the developer's shell could send the data elsewhere, and the
        // empty home would then prove nothing.
        start.Environment.Remove("TILEBURST_DATA_DIR");
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills one pipe while nobody reads it
        // blocks, and the wait for its exit would never end.
        var stdoutRead = process.StandardOutput.ReadToEndAsync();
        var stderrRead = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        var (stdout, stderr) = (await stdoutRead, await stderrRead);

        Assert.Equal(ExitCodes.Failure, process.ExitCode);
        Assert.Equal(1, Regex.Count(stderr, "broken.json"));
        Assert.Contains("level 1 is not in the report: broken.json: height: must be from 1 to 32, not 0", stderr, StringComparison.Ordinal);
        // Expects the row of level 0 with its size, its move limit and the 5 games asked for: the
        // broken level fails the exit code but does not keep the good one out of the report.
        Assert.Matches(@"(?m)^\s+0\s+5x6\s+3 moves\s+5\s", stdout);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_bot_names_the_problem_of_a_world_it_cannot_read()
    {
        // A folder takes the place of world.json, so the path exists but cannot be read as a file.
        // World must not be called in this test.
        Directory.CreateDirectory(Path.Combine(folder, "world.json"));

        var (code, _, error) = Run("--headless", "--bot", "--level", "1");

        Assert.Equal(ExitCodes.Usage, code);
        Assert.StartsWith("--level 1: no level could be loaded: world.json: (file): is a folder, not a file", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_bot_prints_each_level_problem_once_however_many_games()
    {
        World("plain.json", "broken.json");

        var (code, _, error) = Run("--headless", "--bot", "--level", "0", "--games", "4", "--jobs", "2");

        // Level 0 itself can be played, so the broken neighbour is only reported and, unlike in
        // the report, does not fail the run.
        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal(1, Regex.Count(error, "broken.json"));
    }

    /// <summary>Chaos runs on shipped levels whose games end by OK on a panel, by Exit and by the frame budget.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(7, 1)]
    public void Every_chaos_game_is_reported_as_it_ended(int level, int seed)
    {
        using var host = ParallelGames.CreateHost(seed, null, null, scratchInMemory: true);
        var bot = new ChaosBot(host, level, seed);
        // Only the 6000 frames bound this run, so its last game may be cut off in the middle.
        bot.Play(6000, int.MaxValue, int.MaxValue);
        host.Engine.Shutdown();

        Assert.NotEmpty(bot.Games);
        foreach (var game in bot.Games)
        {
            Assert.Contains(game.Result, BotGame.Results);
            // Compares the two numbers that end a goal's text: "9/9" is met and "4/9" is not. A
            // text without such an ending counts as unmet. Results other than a win or a loss are
            // not held to the goals.
            var met = game.Goals.All(g => GoalMet().Match(g) is { Success: true } m && m.Groups[1].Value == m.Groups[2].Value);
            // The win panel opens the moment every goal is met, and only then.
            if (game.Result == BotGame.Win) Assert.True(met, $"a win with goals {string.Join(", ", game.Goals)}");
            if (game.Result == BotGame.Lose) Assert.False(met, $"a loss with goals {string.Join(", ", game.Goals)}");
        }
    }

    [Fact]
    public void The_readme_lists_every_result_a_bot_game_can_have()
    {
        // Five steps up lead from the build output, through the configuration, bin, project and
        // tests folders, to the root of the repository.
        var readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "README.md"));
        // Both headings must exist in this order. If one is renamed, IndexOf gives -1 and the
        // slice throws.
        var headless = readme[readme.IndexOf("## Headless runs", StringComparison.Ordinal)..readme.IndexOf("## Replays", StringComparison.Ordinal)];
        Assert.All(BotGame.Results, r => Assert.Contains($"`{r}`", headless, StringComparison.Ordinal));
    }

    /// <summary>
    /// The space before the digits and the anchor at the end keep numbers elsewhere in a goal's
    /// text from matching.
    /// </summary>
    [GeneratedRegex(@" (\d+)/(\d+)$")]
    private static partial Regex GoalMet();
}
