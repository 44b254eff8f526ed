/*
 * Checks how command-line arguments become HostOptions, and which arguments are turned away before
 * the host is started. The nested Run helper passes arguments to HostCommandLine with a callback
 * that keeps the options instead of launching a game. A test then reads the options, the exit code
 * and both text streams. Accepted arguments show the callback's own code and filled options;
 * refused ones and requests for help leave the options null. The numeric cases are generated from
 * a table of options, so a range is stated in one place.
 */
using Tileburst.Desktop.Hosting;

namespace Tileburst.Tests.Desktop.Hosting;

public sealed class HostCommandLineTests
{
    private sealed class Run
    {
        /// <summary>
        /// Stays null unless the callback runs, which is how the tests tell that parsing stopped
        /// before the host.
        /// </summary>
        public HostOptions? Options { get; private set; }
        public StringWriter Output { get; } = new();
        public StringWriter Error { get; } = new();
        public int Code { get; private set; }

        public static Run Of(params string[] args)
        {
            var run = new Run();
            // The callback returns 7, which differs from the 0 of help and the 2 of a usage error,
            // so seeing 7 proves that the host was reached and that its result was passed on
            // unchanged.
            run.Code = new HostCommandLine(o =>
            {
                run.Options = o;
                return 7;
            }).Invoke(args, run.Output, run.Error);
            return run;
        }
    }

    [Fact]
    public void Every_option_reaches_the_host_options()
    {
        // The folder must exist, because --levels refuses a path that is not there, as the last
        // part of the table of mistakes shows.
        var levels = Directory.CreateTempSubdirectory("tileburst-levels-").FullName;
        try
        {
            var run = Run.Of("--data-dir", "some/data", "--seed", "-12", "--level", "3", "--levels", levels, "--frames", "120", "--screenshot", "out/shot.png");

            Assert.Equal(7, run.Code);
            var o = Assert.IsType<HostOptions>(run.Options);
            // The data directory arrives as it was typed, whereas the levels folder and the
            // screenshot path below are expected as full paths.
            Assert.Equal("some/data", o.DataDirectory);
            Assert.Equal(-12, o.Seed);
            Assert.Equal(3, o.Level);
            Assert.Equal(Path.GetFullPath(levels), o.LevelsDirectory);
            Assert.Equal(120, o.Frames);
            Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
            Assert.False(o.Headless);
            // The host must write to the very writers given to Invoke; otherwise its text would
            // escape whoever captured it.
            Assert.Same(run.Output, o.Output);
            Assert.Same(run.Error, o.Error);
        }
        finally
        {
            // A delete that is not recursive is enough here, since parsing writes nothing into the
            // folder.
            Directory.Delete(levels);
        }
    }

    [Fact]
    public void No_options_leave_every_choice_to_the_host()
    {
        var o = Run.Of().Options!;

        // Compares the whole options object by value, so a default that changes for any compared
        // property fails here. The two writers are copied over because Invoke supplies them even
        // when no option is given.
        Assert.Equal(new HostOptions { Output = o.Output, Error = o.Error }, o);
    }

    [Fact]
    public void Headless_bot_options_parse()
    {
        var o = Run.Of("--headless", "--bot", "--moves", "40", "--games", "3", "--level", "0").Options!;

        Assert.True(o.Headless);
        Assert.True(o.Bot);
        Assert.Equal(40, o.Moves);
        Assert.Equal(3, o.Games);
    }

    [Fact]
    public void Chaos_jobs_and_report_options_parse()
    {
        var chaos = Run.Of("--bot", "--chaos", "--frames", "3000", "--level", "8").Options!;
        Assert.True(chaos.Chaos);
        Assert.Equal(3000, chaos.Frames);

        // Here --jobs is valid because --games accompanies --bot and --chaos is absent; the table
        // of mistakes holds the combinations that break this rule.
        var games = Run.Of("--bot", "--games", "40", "--jobs", "3").Options!;
        Assert.Equal(3, games.Jobs);
        Assert.False(games.Chaos);

        var report = Run.Of("--report", "--games", "10", "--jobs", "2", "--json", "--seed", "5").Options!;
        Assert.True(report.Report);
        Assert.True(report.Json);
        Assert.Equal((10, 2, 5), (report.Games!.Value, report.Jobs!.Value, report.Seed!.Value));
        // A report implies no bot switch: it plays the levels on its own, and giving both together
        // is an error.
        Assert.False(report.Bot);
    }

    [Fact]
    public void Window_only_switches_parse()
    {
        var o = Run.Of("--demo", "--no-ads", "--stats", "--fixed-step").Options!;

        Assert.True(o.Demo);
        Assert.True(o.NoAds);
        Assert.True(o.Stats);
        Assert.True(o.FixedStep);
        // The switch must be off unless asked for, so --demo does not bring the fixed step with
        // it.
        Assert.False(Run.Of("--demo").Options!.FixedStep);
    }

    /// <summary>
    /// Each row pairs arguments with a piece of the expected message, not always the whole of it.
    /// The rows cover unknown options, unreadable or missing values, values out of range, and
    /// options that are sound alone but lack a companion or clash with another.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--framez", "3"], "Unrecognized command or argument '--framez'" },
        { ["--seed", "abc"], "--seed expects a whole number, not 'abc'" },
        { ["--seed"], "Required argument missing for option: '--seed'" },
        { ["--level", "-1"], "--level must be at least 0 (got -1)" },
        { ["--games", "2"], "--games only applies to --bot or --report." },
        { ["--chaos"], "--chaos only applies to --bot." },
        { ["--bot", "--frames", "100"], "--frames with --bot needs --chaos" },
        { ["--bot", "--jobs", "4"], "--jobs only applies to --bot --games G (without --chaos) or --report." },
        { ["--bot", "--chaos", "--games", "2", "--jobs", "2"], "--jobs only applies to --bot --games G (without --chaos) or --report." },
        { ["--bot", "--games", "2", "--jobs", "0"], "--jobs must be at least 1 (got 0)" },
        { ["--json"], "--json only applies to --report." },
        { ["--report", "--bot"], "--report plays every level headless on its own" },
        { ["--report", "--level", "2"], "--report plays every level headless on its own" },
        { ["--demo", "--headless", "--frames", "2"], "--demo plays in the window" },
        { ["--stats", "--bot"], "--stats times the window's frames" },
        { ["--frames", "0"], "--frames must be at least 1 (got 0)" },
        { ["--screenshot", "a.png"], "--screenshot needs --frames N" },
        { ["--frames", "5", "--screenshot", "shot.bmp"], "give a path ending in .png" },
        { ["--headless", "--frames", "5", "--screenshot", "a.png"], "cannot be combined with --headless" },
        { ["--headless"], "--headless needs --frames N" },
        { ["--moves", "3"], "--moves only applies to --bot" },
        { ["--levels", "/no/such/tileburst/levels"], "/no/such/tileburst/levels" },
        { ["--frames", "2", "--screenshot", ""], "--screenshot expects a file path, not ''." },
        { ["--record", ""], "--record expects a file path, not ''." },
        { ["--replay", ""], "--replay expects a file path, not ''." },
        { ["--data-dir", ""], "--data-dir expects a folder, not ''." },
        // A refused value is not read again by the checks of combinations.
        { ["--replay", "r.replay", "--seed", "abc"], "--seed expects a whole number, not 'abc'." },
        { ["--bot", "--frames", "x"], "--frames expects a whole number, not 'x'." },
    };

    // Each numeric option with what it needs beside it to be valid on its own, and its smallest value.
    private static readonly (string Option, string[] Context, long Minimum)[] Numbers =
    [
        ("--seed", [], int.MinValue),
        ("--level", [], 0),
        ("--frames", [], 1),
        ("--moves", ["--bot"], 1),
        ("--games", ["--bot"], 1),
        ("--jobs", ["--bot", "--games", "2"], 1),
        ("--from", ["--replay", "r.replay"], 0),
    ];

    /// <summary>
    /// Crosses each option with the same seven texts, which gives 49 cases. Whether a case is valid
    /// is worked out from the option's minimum: "-1" suits only --seed, while "0" suits --seed,
    /// --level and --from but not the options that start at 1.
    /// </summary>
    public static TheoryData<string[], string, string, bool> NumberValues()
    {
        var cases = new TheoryData<string[], string, string, bool>();
        foreach (var (option, context, minimum) in Numbers)
        {
            foreach (var value in new[] { "abc", "1.5", "-1", "0", "99999999999", "-99999999999", "" })
            {
                // Parsing as long lets 99999999999 be read and then refused for exceeding
                // int.MaxValue, and its negative for lying below even the minimum of --seed. Texts
                // such as "1.5" fail the parse itself, so the comparisons after it are not
                // reached.
                var valid = long.TryParse(value, out var n) && n >= minimum && n <= int.MaxValue;
                cases.Add(context, option, value, valid);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(NumberValues))]
    public void A_numeric_option_takes_the_whole_numbers_of_its_range_and_refuses_the_rest_with_exit_2(string[] context, string option, string value, bool valid)
    {
        // The context comes first and makes the option legal in that combination, so a refusal can
        // be due only to the value.
        var run = Run.Of([.. context, option, value]);

        if (valid)
        {
            Assert.Equal(7, run.Code);
            Assert.Equal("", run.Error.ToString());
            var o = run.Options!;
            // The last arm stands for --from, the one option in the table not named above it. A
            // new row in the table needs its own arm here, or its value would be compared with
            // ReplayFrom.
            var got = option switch
            {
                "--seed" => o.Seed,
                "--level" => o.Level,
                "--frames" => o.Frames,
                "--moves" => o.Moves,
                "--games" => o.Games,
                "--jobs" => o.Jobs,
                _ => o.ReplayFrom,
            };
            Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), got);
            return;
        }
        Assert.Equal(ExitCodes.Usage, run.Code);
        Assert.Null(run.Options);
        // One mistake must give exactly one line of error. A second line would mean that the
        // refused value was also complained about by a later check.
        var line = Assert.Single(run.Error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The message must open with the option's name, so that the player sees which argument to
        // correct.
        Assert.StartsWith(option + " ", line);
        Assert.Contains(value, line);
        Assert.Contains("Usage:", run.Output.ToString());
    }

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_prints_the_error_and_the_usage_and_exits_2_without_running(string[] args, string error)
    {
        var run = Run.Of(args);

        Assert.Equal(ExitCodes.Usage, run.Code);
        // Null options show that the host callback never ran, which the exit code alone would not
        // prove.
        Assert.Null(run.Options);
        Assert.Contains(error, run.Error.ToString());
        Assert.Contains("Usage:", run.Output.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_the_options_and_exits_0_without_running(string flag)
    {
        var run = Run.Of(flag);

        Assert.Equal(ExitCodes.Success, run.Code);
        Assert.Null(run.Options);
        // Help goes to standard output and leaves standard error empty, unlike the usage text
        // after a mistake, which comes with an error line.
        var help = run.Output.ToString();
        foreach (var option in new[] { "--data-dir", "--seed", "--level", "--levels", "--frames", "--screenshot", "--headless", "--bot", "--moves" })
        {
            Assert.Contains(option, help);
        }
        Assert.Equal("", run.Error.ToString());
    }
}
