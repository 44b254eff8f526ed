/*
 * Runs the command line on two small levels written to a temporary folder and checks that the
 * number of engines (--jobs) changes only the wall time. Run drives the launcher inside the test
 * process and captures its output; WithoutWallTime and TableOf strip the timing before outputs are
 * compared. BatchProcess.Wants is tested on parsed options alone, and the last test starts the
 * built program as a separate process.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Bot;

/// <summary>Games on several engines at once: the same seeds give the same results whatever the number of engines.</summary>
public sealed class BotParallelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, filled by the
    /// constructor and deleted by Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tileburst-bot-").FullName;

    public BotParallelTests()
    {
        // The subfolder must exist before the level files are written. World order sets the level
        // numbers: 0 is the 5 × 6 board with 8 moves, 1 the 6 × 5 board with 20 seconds.
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "world.json"), """{ "levels": ["moves.json", "time.json"] }""");
        File.WriteAllText(Path.Combine(folder, "levels", "moves.json"), """
            { "width": 5, "height": 6, "boardLayout": [ { "x": 2, "y": 2, "tileKind": "Breakable" } ], "dots": ["Red", "Blue", "Green", "Yellow"],
              "scoreGoals": [300, 600, 900], "endGameRequirements": { "gameType": "Moves", "counterValue": 8 },
              "levelGoals": [ { "numberNeeded": 9, "matchvalue": "Red" } ] }
            """);
        File.WriteAllText(Path.Combine(folder, "levels", "time.json"), """
            { "width": 6, "height": 5, "boardLayout": [], "dots": ["Red", "Blue", "Green", "Yellow", "Purple"],
              "scoreGoals": [200, 400, 800], "endGameRequirements": { "gameType": "Time", "counterValue": 20 },
              "levelGoals": [ { "numberNeeded": 6, "matchvalue": "Blue" } ] }
            """);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Puts --levels and the test's folder before the given arguments, so the runs play these two
    /// levels.
    /// </summary>
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new HostCommandLine(HostLauncher.Run).Invoke(["--levels", folder, .. args], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>The JSON line without its wall time, the one thing allowed to differ.</summary>
    private static string WithoutWallTime(string line)
    {
        var json = JsonNode.Parse(line)!.AsObject();
        json.Remove("wallSeconds");
        return json.ToJsonString();
    }

    [Fact]
    public void Games_on_one_engine_or_several_give_the_same_line()
    {
        var one = Run("--bot", "--level", "0", "--games", "6", "--jobs", "1");
        var three = Run("--bot", "--level", "0", "--games", "6", "--jobs", "3");

        Assert.Equal(ExitCodes.Success, one.Code);
        // Compares the whole line, so totals added up in a different order or a game given another
        // seed would show.
        Assert.Equal(WithoutWallTime(one.Output), WithoutWallTime(three.Output));
        var line = JsonNode.Parse(one.Output)!;
        Assert.Equal(6, (int)line["games"]!);
        Assert.Equal(0, (int)line["stuck"]!);
    }

    [Fact]
    public void A_move_budget_still_bounds_a_run_of_independent_games()
    {
        var free = JsonNode.Parse(Run("--bot", "--level", "0", "--games", "5").Output)!;
        // Three moves short of what the five games take when left alone, so the budget runs out
        // inside the last game.
        var budget = (int)free["moves"]! - 3;

        var cut = JsonNode.Parse(Run("--bot", "--level", "0", "--games", "5", "--moves", budget.ToString()).Output)!;

        // The budget must be used up exactly: neither overrun by games on other engines nor left
        // partly unspent.
        Assert.Equal(budget, (int)cut["moves"]!);
        // The first games are the same games; only the one the budget ends is cut short.
        Assert.Equal((int)free["score"]!, (int)cut["score"]!);
        // The interrupted game counts as neither won nor lost, so the two sum to less than five.
        Assert.True((int)cut["wins"]! + (int)cut["losses"]! < 5);
    }

    [Fact]
    public void The_report_is_the_same_table_whatever_the_number_of_engines()
    {
        var one = Run("--report", "--games", "4", "--jobs", "1");
        var four = Run("--report", "--games", "4", "--jobs", "4");
        var json = Run("--report", "--games", "4", "--jobs", "2", "--json");

        Assert.Equal(ExitCodes.Success, one.Code);
        Assert.Equal(TableOf(one.Output), TableOf(four.Output));
        // The web defaults match the camel-case JSON names to the record's properties.
        var rows = JsonSerializer.Deserialize<LevelReport[]>(json.Output, new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
        // Rows come in level order, whichever engine finishes first.
        Assert.Equal([0, 1], rows.Select(r => r.Level));
        Assert.Equal(["5x6", "6x5"], rows.Select(r => r.Board));
        Assert.Equal(["8 moves", "20 s"], rows.Select(r => r.Limit));
        Assert.All(rows, r => Assert.Equal(4, r.Games));
        // Rebuilding the table from the parsed JSON shows that the JSON carries what the table
        // prints, and that a run on two engines agrees with one.
        Assert.Equal(WinRateReport.Table(rows), TableOf(one.Output));
        // Stars and score percentiles describe won games, so a level without a win has none to
        // check.
        foreach (var row in rows.Where(r => r.WinsPercent > 0))
        {
            // The tolerance of 0.5 allows for rounding: three shares of 33.3 sum to 99.9.
            Assert.Equal(100, row.StarsPercentOfWins.Sum(), 0.5);
            Assert.Equal(WinRateReport.WinScoreShares.Length, row.WinScorePercentiles.Length);
            // Sorting must change nothing: a higher share of the wins cannot have a lower score.
            Assert.Equal(row.WinScorePercentiles.Order(), row.WinScorePercentiles);
        }
    }

    /// <summary>
    /// Each row gives the arguments, the one environment variable that is set (null for none) and
    /// whether a restart is wanted. A plain --report depends on the machine, as it uses several
    /// engines only with more than one processor. The last two rows show that either variable stops
    /// the restart; the child variable thereby keeps a restarted process from starting another.
    /// </summary>
    public static TheoryData<string[], string?, bool> Batches => new()
    {
        { ["--report", "--jobs", "4"], null, true },
        { ["--report"], null, Environment.ProcessorCount > 1 },
        { ["--report", "--jobs", "1"], null, false },
        { ["--bot", "--games", "6", "--jobs", "3"], null, true },
        { ["--bot", "--games", "1", "--jobs", "3"], null, false },
        { ["--bot", "--moves", "500"], null, false },
        { ["--bot", "--chaos", "--games", "3"], null, false },
        { ["--headless", "--frames", "5"], null, false },
        { [], null, false },
        { ["--report", "--jobs", "4"], "DOTNET_gcServer", false },
        { ["--report", "--jobs", "4"], BatchProcess.ChildVariable, false },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void Only_a_batch_of_games_on_several_engines_starts_again_with_the_server_collector(string[] args, string? set, bool wanted)
    {
        HostOptions? options = null;
        // The launcher passed in only keeps the parsed options, so no game runs. Arguments that
        // fail to parse would leave options null, which the next assertion catches.
        new HostCommandLine(o => { options = o; return 0; }).Invoke(args, TextWriter.Null, TextWriter.Null);

        Assert.NotNull(options);
        // The lookup stands in for the environment, so the test does not depend on the variables
        // of the machine it runs on.
        Assert.Equal(wanted, BatchProcess.Wants(options, name => name == set ? "1" : null, serverGc: false));
        // A process that already has the server collector gains nothing from a restart, whatever
        // its arguments.
        Assert.False(BatchProcess.Wants(options, _ => null, serverGc: true));
    }

    [Fact]
    public async Task A_report_started_from_the_command_line_prints_the_same_table_as_one_engine_and_its_exit_code()
    {
        // The reference run stays in this process on one engine; the child gets the same levels
        // and games but three engines.
        var here = Run("--report", "--games", "3", "--jobs", "1");
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tileburst.dll"), "--report", "--levels", folder, "--games", "3", "--jobs", "3"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The child inherits the test runner's environment, where either variable would suppress
        // the restart this test is meant to go through.
        start.Environment.Remove("DOTNET_gcServer");
        start.Environment.Remove(BatchProcess.ChildVariable);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads would block,
        // and the wait would never end.
        var stdoutRead = process.StandardOutput.ReadToEndAsync();
        var stderrRead = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        // Checked first, so a failed child shows its error text instead of a bare exit code.
        Assert.Equal("", await stderrRead);
        Assert.Equal(here.Code, process.ExitCode);
        Assert.Equal(TableOf(here.Output), TableOf(await stdoutRead));
    }

    /// <summary>The table without the closing line that tells the wall time.</summary>
    private static string TableOf(string output) => string.Concat(output.Split('\n').Where(l => l.Length > 0 && !l.Contains(" engines at once ")).Select(l => l + "\n"));
}
