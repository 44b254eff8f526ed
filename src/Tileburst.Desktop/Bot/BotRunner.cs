using System.Diagnostics;
using System.Text.Json;
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// Plays the game headless from the command line (--bot) and prints one JSON line: what it did, what
/// the games ended in, and how many board invariants failed or games got stuck. Exit code 1 when any.
/// Three ways to play: one engine through games back to back until the move budget (the default);
/// with --games, that many independent games (seeds S, S+1, ...) on --jobs engines at once; and with
/// --chaos, the chaos bot on one engine. --report hands over to <see cref="WinRateReport"/>.
/// </summary>
public static class BotRunner
{
    public const int DefaultMoves = 500;
    public const int DefaultChaosFrames = 20_000;

    public static int Run(HostOptions options)
    {
        if (options.Report) return WinRateReport.Run(options);
        // Each engine warns about the same broken level files: once is enough.
        options = options with { Error = TextWriter.Synchronized(new OnceWriter(options.Error)) };
        var seed = options.Seed ?? 1;
        var level = options.Level ?? 0;
        if (CheckLevel(options, level) is { } usage) return usage;

        var clock = Stopwatch.StartNew();
        Summary summary;
        if (options.Chaos) summary = Chaos(options, level, seed);
        else if (options.Games is { } games) summary = Independent(options, level, seed, games);
        else summary = BackToBack(options, level, seed);
        var wall = clock.Elapsed.TotalSeconds;

        var first = summary.Games.FirstOrDefault();
        var report = new Dictionary<string, object?>
        {
            ["level"] = level,
            ["seed"] = seed,
            ["moves"] = summary.Games.Sum(g => g.Moves),
            ["score"] = first?.Score ?? 0,
            ["passes"] = summary.Games.Sum(g => g.Passes),
            ["bombsMade"] = summary.Games.Sum(g => g.BombsMade),
            ["shuffles"] = summary.Games.Sum(g => g.Shuffles),
            ["violations"] = summary.Violations,
            ["stuck"] = summary.Games.Count(g => g.Result == "stuck"),
            ["result"] = first?.Result,
            ["movesLeft"] = first?.MovesLeft,
            ["goals"] = first?.Goals,
            ["games"] = summary.Games.Count,
            ["wins"] = summary.Games.Count(g => g.Result == "win"),
            ["losses"] = summary.Games.Count(g => g.Result == "lose"),
        };
        // Only the chaos bot leaves games before their end, through the pause panel's exit.
        if (options.Chaos) report["exits"] = summary.Games.Count(g => g.Result == BotGame.Exit);
        if (summary.Frames is { } frames) report["frames"] = frames;
        report["simulatedSeconds"] = Math.Round(summary.SimulatedSeconds ?? summary.Games.Sum(g => g.SimulatedSeconds), 1);
        report["wallSeconds"] = Math.Round(wall, 2);
        options.Output.WriteLine(JsonSerializer.Serialize(report));
        foreach (var line in summary.Problems) options.Error.WriteLine(line);
        if (summary.Games.LastOrDefault() is { Result: "unfinished" } last && !options.Chaos)
        {
            options.Error.WriteLine("The move budget ran out with the game still going; the board:\n" + last.LastBoard);
        }
        return summary.Violations > 0 ? ExitCodes.Failure : ExitCodes.Success;
    }

    private sealed record Summary(IReadOnlyList<BotGame> Games, int Violations, IReadOnlyList<string> Problems, long? Frames = null)
    {
        /// <summary>The whole run's simulated time, when it ran on one clock; else the games' times add up.</summary>
        public double? SimulatedSeconds { get; init; }
    }

    private static int? CheckLevel(HostOptions options, int level)
    {
        var content = GameContent.Load(options.LevelsDirectory, new Log());
        if (level < content.World.levels.Length && content.World.levels[level] is not null) return null;
        var count = content.World.levels.Length;
        var why = content.LoadResult.ErrorFor(level)?.ToString()
            // A world.json that could not be read leaves no levels: its problem is the reason.
            ?? (count == 0 && content.LoadResult.Errors.Count > 0 ? $"no level could be loaded: {content.LoadResult.Errors[0]}" : null)
            ?? $"there are {count} levels (indices 0 to {count - 1})";
        options.Error.WriteLine($"--level {level}: {why}");
        options.Error.WriteLine("Usage: Tileburst --headless --bot --level N [--moves M] [--games G] [--jobs J] [--chaos [--frames F]] [--seed S] [--levels DIR] [--data-dir DIR]");
        return ExitCodes.Usage;
    }

    /// <summary>One engine, one game after another, until the move budget: each game's boards follow on from the last.</summary>
    private static Summary BackToBack(HostOptions options, int level, int seed)
    {
        using var host = ParallelGames.CreateHost(seed, GameStartup.HeadlessDataDirectory(options), options.LevelsDirectory, options.Error, options.ReferenceFrames, scratchInMemory: true);
        var bot = new GameBot(host, level, seed);
        bot.Play(options.Moves ?? DefaultMoves, int.MaxValue);
        host.Engine.Shutdown();
        Replay.ReplayRecorder.Of(host.Engine)?.Dispose();
        return new Summary(bot.Games, bot.Violations, bot.ViolationLog) { SimulatedSeconds = host.Engine.Time.Now };
    }

    /// <summary>
    /// Games seeded S, S+1, ... on engines of their own, several at once. The move budget, when given,
    /// still bounds the whole run: the game that would pass it is played again with what is left.
    /// </summary>
    private static Summary Independent(HostOptions options, int level, int seed, int count)
    {
        var settings = new GameRunSettings
        {
            LevelsDirectory = options.LevelsDirectory,
            DataDirectory = GameStartup.HeadlessDataDirectory(options),
            MaxMoves = options.Moves ?? int.MaxValue,
            Warnings = TextWriter.Synchronized(options.Error),
            ReferenceFrames = options.ReferenceFrames,
        };
        var played = ParallelGames.Play(Enumerable.Range(0, count).Select(k => (level, seed + k)).ToList(), settings, options.Jobs ?? ParallelGames.DefaultJobs);
        var games = new List<BotGame>();
        var used = 0;
        foreach (var game in played)
        {
            if (used >= settings.MaxMoves) break;
            var kept = used + game.Moves > settings.MaxMoves ? ParallelGames.PlayOne(level, game.Seed, settings, settings.MaxMoves - used) : game;
            games.Add(kept);
            // As on one engine, a game over before any swipe uses one move of the budget.
            used += Math.Max(1, kept.Moves);
        }
        var problems = games.SelectMany(g => g.Problems.Select(p => $"game seeded {g.Seed}, {p}")).Take(20).ToList();
        return new Summary(games, games.Sum(g => g.Violations), problems);
    }

    private static Summary Chaos(HostOptions options, int level, int seed)
    {
        using var host = ParallelGames.CreateHost(seed, GameStartup.HeadlessDataDirectory(options), options.LevelsDirectory, options.Error, options.ReferenceFrames, scratchInMemory: true);
        var bot = new ChaosBot(host, level, seed);
        bot.Play(options.Frames ?? DefaultChaosFrames, options.Moves ?? int.MaxValue, options.Games ?? int.MaxValue);
        host.Engine.Shutdown();
        Replay.ReplayRecorder.Of(host.Engine)?.Dispose();
        return new Summary(bot.Games, bot.Violations, bot.ViolationLog, bot.Frames) { SimulatedSeconds = host.Engine.Time.Now };
    }
}
