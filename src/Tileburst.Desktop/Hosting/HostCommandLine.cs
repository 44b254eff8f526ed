/*
 * Reads the command line of the desktop host and starts the run it asks for. The constructor ties
 * each option to the root command, sets the parsers that check single values, and adds one check
 * over the whole command. Invoke parses the arguments and lets the library act on the result: a
 * clean line goes through ToOptions to the run delegate, while a line with errors gets them
 * printed and never reaches the delegate. Parsers, validators and combination checks report by
 * adding errors to the parse result, so one call can show several problems at once.
 */
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// The host's options in one place: declares them, checks their values and combinations, and turns a
/// parse into <see cref="HostOptions"/> for the run delegate. A new option is a field here, a line in
/// <see cref="ToOptions"/> and, if it depends on another, a line in <see cref="CheckCombinations"/>.
/// </summary>
public sealed class HostCommandLine
{
    /// <summary>
    /// Kept as the text given rather than a DirectoryInfo. Whether the folder can be used is tested
    /// after the parse by GameStartup.DataDirectoryProblem, which leads to an exit code of its own
    /// instead of a usage error.
    /// </summary>
    public readonly Option<string?> DataDirectory = new("--data-dir")
    {
        Description = "Persistent data directory (save file and preferences). Default: $" + Engine.DataDirectory.EnvironmentVariable + ", else the platform's per-user data directory.",
        HelpName = "DIR",
    };

    /// <summary>
    /// Nullable, so that --seed 0 differs from no seed at all; GameStartup and HeadlessRunner fall
    /// back to Environment.TickCount only when it is null.
    /// </summary>
    public readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed for the random numbers, to replay the same boards (any whole number, negative too).",
        HelpName = "N",
    };

    public readonly Option<int?> Level = new("--level")
    {
        Description = "Open the game scene directly on this level index (0 is the first level; at most the last one).",
        HelpName = "N",
    };

    public readonly Option<DirectoryInfo> LevelsDirectory = new("--levels")
    {
        Description = "Play the world.json and levels/*.json of this folder instead of the shipped levels.",
        HelpName = "DIR",
    };

    public readonly Option<int?> Frames = new("--frames")
    {
        Description = "Run this many frames (1 or more), then exit.",
        HelpName = "N",
    };

    public readonly Option<FileInfo> Screenshot = new("--screenshot")
    {
        Description = "With --frames: after the last frame, save the window's picture to this PNG file.",
        HelpName = "PATH",
    };

    public readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window on the fixed-step headless host (needs --frames).",
    };

    public readonly Option<bool> Bot = new("--bot")
    {
        Description = "Let the bot play headless.",
    };

    public readonly Option<int?> Moves = new("--moves")
    {
        Description = "With --bot: how many moves the bot makes (1 or more).",
        HelpName = "M",
    };

    public readonly Option<bool> NoAds = new("--no-ads")
    {
        Description = "Turn the ads off: no banner, full-screen or video ad is requested (also \"enabled\": false in ads.json).",
    };

    public readonly Option<bool> Demo = new("--demo")
    {
        Description = "Let the bot play in the window (starts the game scene; with --level, on that level).",
    };

    public readonly Option<int?> Games = new("--games")
    {
        Description = "With --bot: how many games to play one after another (1 or more; default: as many as the moves allow).",
        HelpName = "G",
    };

    public readonly Option<bool> Chaos = new("--chaos")
    {
        Description = "With --bot: press, drag and release at random cells and moments and press the buttons at random, checking the board after every frame (--frames F bounds it, default 20000).",
    };

    public readonly Option<int?> Jobs = new("--jobs")
    {
        Description = "With --bot --games or --report: how many games to play at once, each on its own engine (1 or more; default: one per core).",
        HelpName = "J",
    };

    public readonly Option<bool> Report = new("--report")
    {
        Description = "Play --games G games (default 100, seeds 1..G) of every level and print a table of wins, stars, scores, shuffles and faults.",
    };

    public readonly Option<bool> Json = new("--json")
    {
        Description = "With --report: print the table as JSON.",
    };

    public readonly Option<bool> Stats = new("--stats")
    {
        Description = "In the window: at exit, print the median and 99th percentile of update, draw and present time per frame, and the time to the first frame.",
    };

    public readonly Option<bool> FixedStep = new("--fixed-step")
    {
        Description = "Advance the window's game by exactly 1/60 s a frame, whatever the real frame time: with --demo, --seed and --frames, the same picture every run.",
    };

    public readonly Option<FileInfo> Record = new("--record")
    {
        Description = "Record the game to this replay file: the seed, the level and every pointer and key event with its frame. Starts on --level N (default 0) on the fixed step.",
        HelpName = "FILE",
    };

    public readonly Option<FileInfo> Replay = new("--replay")
    {
        Description = "Play a recorded game back, in the window or with --headless, and check that it ends with the same board, score and result.",
        HelpName = "FILE",
    };

    public readonly Option<int?> From = new("--from")
    {
        Description = "With --replay in the window: play the first F frames (0 or more) at once without showing them, then show the rest (the bots print where their bad game starts).",
        HelpName = "F",
    };

    public readonly Option<bool> Dev = new("--dev")
    {
        Description = "Testing shortcuts: right-clicking a piece while the board takes moves makes it an adjacent bomb.",
    };

    /// <summary>
    /// Has three states: absent, given bare, and given with a file. Absent and bare both read as a
    /// null value, so code that asks whether the editor was requested must look for the option's
    /// result with GetResult, not at its value.
    /// </summary>
    public readonly Option<FileInfo?> Edit = new("--edit")
    {
        Description = "Open the level editor on this level file (a new level when it does not exist; default: level.json here).",
        HelpName = "FILE",
        Arity = ArgumentArity.ZeroOrOne,
    };

    private readonly Func<HostOptions, int> run;

    public HostCommandLine(Func<HostOptions, int> run)
    {
        this.run = run;
        Command = new RootCommand("Tileburst: a tile-matching puzzle game. Swap neighbouring pieces to line up three or more of a colour.");
        // The parser knows an option only once it is added here; a field without such a line is
        // refused on the command line as an unknown argument.
        Command.Options.Add(DataDirectory);
        Command.Options.Add(Seed);
        Command.Options.Add(Level);
        Command.Options.Add(LevelsDirectory);
        Command.Options.Add(Frames);
        Command.Options.Add(Screenshot);
        Command.Options.Add(Headless);
        Command.Options.Add(Bot);
        Command.Options.Add(Moves);
        Command.Options.Add(Games);
        Command.Options.Add(Chaos);
        Command.Options.Add(Jobs);
        Command.Options.Add(Report);
        Command.Options.Add(Json);
        Command.Options.Add(Demo);
        Command.Options.Add(NoAds);
        Command.Options.Add(Stats);
        Command.Options.Add(FixedStep);
        Command.Options.Add(Record);
        Command.Options.Add(Replay);
        Command.Options.Add(From);
        Command.Options.Add(Dev);
        Command.Options.Add(Edit);

        // The range is checked while the value is read: a validator that read a value the parser had
        // refused would throw instead of reporting.
        WholeNumber(Seed, int.MinValue);
        // Only the lower bound can be checked here. The upper one depends on how many levels the
        // world holds, so GameStartup.Start checks it after loading and returns the same usage
        // code.
        WholeNumber(Level, 0);
        WholeNumber(Frames, 1);
        WholeNumber(Moves, 1);
        WholeNumber(Games, 1);
        WholeNumber(Jobs, 1);
        WholeNumber(From, 0);
        FilePath(Screenshot);
        FilePath(Record);
        // Does not use FilePath, because --edit may stand without a value and that must not be an
        // error.
        Edit.CustomParser = result =>
        {
            // Bare --edit: null without an error, which ToOptions later turns into the editor's
            // default file.
            if (result.Tokens.Count == 0) return null;
            var token = result.Tokens[^1].Value;
            try
            {
                if (!string.IsNullOrWhiteSpace(token)) return new FileInfo(token);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
            }
            // Reached by a blank token and by one that FileInfo refused with an exception, so both
            // give the same message.
            result.AddError($"--edit expects a level file path, not '{token}'.");
            return null;
        };
        FilePath(Replay);
        // GameStartup.HeadlessDataDirectory treats a blank directory as none chosen, so without
        // this check a headless run given --data-dir "" would go on without a word, in the
        // environment's folder or a temporary one.
        DataDirectory.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[^1].Value)) result.AddError($"--data-dir expects a folder, not '{result.Tokens[^1].Value}'.");
        });
        // A missing levels folder is reported as a usage error during the parse, before any host
        // starts.
        LevelsDirectory.AcceptExistingOnly();
        Screenshot.AcceptLegalFilePathsOnly();
        Record.AcceptLegalFilePathsOnly();
        Replay.AcceptLegalFilePathsOnly();
        // Runs on the command as a whole, even when single options have already failed; that is
        // why CheckCombinations first looks for refused values.
        Command.Validators.Add(CheckCombinations);
        // ToOptions is called inside the action, so it reads values only after a parse without
        // errors, where no read can hit a refused value. The delegate's number becomes the result
        // of Invoke.
        Command.SetAction(result => this.run(ToOptions(result)));
    }

    public RootCommand Command { get; }

    /// <summary>Parses and runs. Returns the run's exit code, or <see cref="ExitCodes.Usage"/> after printing the errors and the usage.</summary>
    public int Invoke(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Response files ("@file") are off: an argument naming a folder or a device would be read as one.
        var result = Command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // The two writers serve the library's own errors and help, and travel with the
        // configuration into ToOptions, so the run prints to the same place.
        var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        // On a parse error the library's action prints the messages and returns its own code; that
        // code is replaced so callers can tell a usage error by ExitCodes.Usage. Help and version
        // requests keep the code they return.
        return result.Action is ParseErrorAction ? ExitCodes.Usage : code;
    }

    /// <summary>
    /// Options that were not given stay null or false, so the hosts can apply their own defaults.
    /// File and folder options become full paths, which no longer depend on the current directory.
    /// EditPath is null without --edit, the full path of the default file for a bare --edit, and
    /// the given file's full path otherwise.
    /// </summary>
    public HostOptions ToOptions(ParseResult result) => new()
    {
        DataDirectory = result.GetValue(DataDirectory),
        Seed = result.GetValue(Seed),
        Level = result.GetValue(Level),
        LevelsDirectory = result.GetValue(LevelsDirectory)?.FullName,
        Frames = result.GetValue(Frames),
        ScreenshotPath = result.GetValue(Screenshot)?.FullName,
        Headless = result.GetValue(Headless),
        Bot = result.GetValue(Bot),
        Moves = result.GetValue(Moves),
        Games = result.GetValue(Games),
        Demo = result.GetValue(Demo),
        NoAds = result.GetValue(NoAds),
        Chaos = result.GetValue(Chaos),
        Jobs = result.GetValue(Jobs),
        Report = result.GetValue(Report),
        Json = result.GetValue(Json),
        Stats = result.GetValue(Stats),
        FixedStep = result.GetValue(FixedStep),
        RecordPath = result.GetValue(Record)?.FullName,
        ReplayPath = result.GetValue(Replay)?.FullName,
        ReplayFrom = result.GetValue(From),
        DevShortcuts = result.GetValue(Dev),
        EditPath = result.GetResult(Edit) is null ? null : (result.GetValue(Edit)?.FullName ?? Path.GetFullPath(Editor.EditorStartup.DefaultFile)),
        Output = result.InvocationConfiguration.Output,
        Error = result.InvocationConfiguration.Error,
    };

    /// <summary>
    /// Each broken rule adds its own error and the checks go on. For example, --headless
    /// --screenshot a.jpg gives four: the path does not end in .png, the picture needs --frames, it
    /// needs the window, and --headless needs --frames.
    /// </summary>
    private void CheckCombinations(CommandResult result)
    {
        // A value the parser refused (--screenshot "", --frames abc) throws when it is read; that
        // option's own error is reported, and the combinations of a line that does not parse are moot.
        if (result.Children.OfType<OptionResult>().Any(Refused)) return;
        var headless = result.GetValue(Headless);
        var bot = result.GetValue(Bot);
        var frames = result.GetValue(Frames);
        if (result.GetValue(Screenshot) is { } screenshot)
        {
            if (!screenshot.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) result.AddError("--screenshot writes a PNG file: give a path ending in .png.");
            if (frames is null) result.AddError("--screenshot needs --frames N: the picture is taken after the last frame.");
            if (headless || bot) result.AddError("--screenshot needs the window; it cannot be combined with --headless or --bot.");
        }
        var replay = result.GetValue(Replay) is not null;
        var record = result.GetValue(Record) is not null;
        // HeadlessRunner takes a missing frame count as 0 and would exit without playing anything.
        // Bot and replay runs are exempt because HostLauncher sends them to other hosts.
        if (headless && !bot && !replay && frames is null) result.AddError("--headless needs --frames N (there is no window to close).");
        // Seed and level are compared with null, so --seed 0 or --level 0 conflicts too. Options
        // such as --moves, --games and --json need no mention here: their own rules below refuse
        // them without --bot or --report.
        if (replay && (record || bot || result.GetValue(Report) || result.GetValue(Demo) || result.GetValue(Seed) is not null || result.GetValue(Level) is not null || result.GetValue(NoAds) || result.GetValue(DataDirectory) is not null))
            result.AddError("--replay plays the recorded seed, level and ads on a fresh profile; it takes --headless, --frames, --screenshot, --from, --levels, --fixed-step and --stats only.");
        if (result.GetValue(From) is not null && (!replay || headless))
            result.AddError("--from only applies to --replay in the window (a headless replay plays every frame anyway).");
        if (record && (bot || result.GetValue(Report) || result.GetValue(Demo)))
            result.AddError("--record records a player's game; it cannot be combined with --bot, --report or --demo (the bots write replays of their bad games themselves).");
        var report = result.GetValue(Report);
        var chaos = result.GetValue(Chaos);
        if (result.GetValue(Moves) is not null && !bot) result.AddError("--moves only applies to --bot.");
        if (result.GetValue(Games) is not null && !bot && !report) result.AddError("--games only applies to --bot or --report.");
        if (chaos && !bot) result.AddError("--chaos only applies to --bot.");
        if (frames is not null && bot && !chaos) result.AddError("--frames with --bot needs --chaos: the normal bot is bounded by --moves and --games.");
        // Accepted in three cases: a normal bot run with --games, a report, or the editor. So
        // --bot --jobs 2 is refused for lack of --games, and --bot --chaos --games 5 --jobs 2
        // because of --chaos.
        if (result.GetValue(Jobs) is not null && !(bot && !chaos && result.GetValue(Games) is not null) && !report && result.GetResult(Edit) is null)
            result.AddError("--jobs only applies to --bot --games G (without --chaos) or --report.");
        if (result.GetValue(Json) && !report) result.AddError("--json only applies to --report.");
        if (report && (bot || headless || result.GetValue(Demo) || frames is not null || result.GetValue(Level) is not null))
            result.AddError("--report plays every level headless on its own; it takes --levels, --games, --jobs, --seed, --data-dir and --json.");
        if (result.GetValue(Stats) && (headless || bot || report)) result.AddError("--stats times the window's frames; it cannot be combined with --headless, --bot or --report.");
        // Asks for the option's result because a bare --edit has a null value and would slip past
        // a test on GetValue.
        if (result.GetResult(Edit) is not null && (headless || bot || report || replay || record || result.GetValue(Demo) || result.GetValue(Level) is not null || result.GetValue(LevelsDirectory) is not null))
            result.AddError("--edit opens the level editor in the window; it takes --frames, --screenshot, --fixed-step, --seed, --jobs and --no-ads only.");
        // The clashes of --demo with --report, --replay, --record and --edit are covered by the
        // rules for those options above.
        if (result.GetValue(Demo) && (headless || bot)) result.AddError("--demo plays in the window; it cannot be combined with --headless or --bot.");
    }

    /// <summary>
    /// Reads a whole number of at least <paramref name="minimum"/> (and at most <see cref="int.MaxValue"/>),
    /// with errors that name the option rather than a .NET type.
    /// </summary>
    private static void WholeNumber(Option<int?> option, int minimum) =>
        option.CustomParser = result =>
        {
            // No token counts as empty text, which fails the number parse below and so ends in an
            // error rather than an exception.
            var token = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            // Only digits with an optional leading sign pass: "1.5", "1e3", "1,000" and " 5" are
            // all refused, whatever the machine's culture.
            if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                // Tells a number too big for an int from text that is no number. "3000000000"
                // parses here and is positive, so the message names the maximum 2147483647;
                // "-3000000000" gets the minimum instead; "abc" fails here too and is called not a
                // whole number.
                var outOfRange = System.Numerics.BigInteger.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big);
                result.AddError(!outOfRange ? $"{option.Name} expects a whole number, not '{token}'."
                    : big > 0 ? $"{option.Name} must be at most {int.MaxValue} (got {token})."
                    : $"{option.Name} must be at least {minimum} (got {token}).");
                return null;
            }
            // Catches values that fit an int but lie below the option's own limit, such as
            // --frames 0 with a minimum of 1. For the seed the minimum is int.MinValue, so this
            // never applies.
            if (value < minimum)
            {
                result.AddError($"{option.Name} must be at least {minimum} (got {value}).");
                return null;
            }
            return value;
        };

    /// <summary>
    /// Turns the token into a FileInfo or adds an error naming the option. It does not look whether
    /// the file exists, since --screenshot and --record name files still to be written.
    /// </summary>
    private static void FilePath(Option<FileInfo> option) =>
        option.CustomParser = result =>
        {
            var token = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
            try
            {
                // The blank test comes first; a blank token or an exception from FileInfo falls
                // through to the shared error below.
                if (!string.IsNullOrWhiteSpace(token)) return new FileInfo(token);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
            }
            result.AddError($"{option.Name} expects a file path, not '{token}'.");
            return null;
        };

    /// <summary>
    /// True when the parser could not give this option a value. CheckCombinations calls it for each
    /// option on the line before reading any of them.
    /// </summary>
    private static bool Refused(OptionResult option)
    {
        try
        {
            // Read only for its side effect: the library throws InvalidOperationException for a
            // value that failed to parse. Asking for object lets one call serve options of every
            // type.
            _ = option.GetValueOrDefault<object?>();
            return false;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }
}
