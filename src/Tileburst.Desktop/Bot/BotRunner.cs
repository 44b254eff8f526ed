using System.Diagnostics;
using System.Text.Json;
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>
/// Plays the game headless from the command line (--bot) and prints one JSON line: what it did, what
/// the games ended in, and how many board invariants failed. Exit code 1 when any failed.
/// </summary>
public static class BotRunner
{
    public const int DefaultMoves = 500;

    public static int Run(HostOptions options)
    {
        var seed = options.Seed ?? 1;
        var level = options.Level ?? 0;
        var moves = options.Moves ?? DefaultMoves;
        var games = options.Games ?? int.MaxValue;
        using var host = new HeadlessHost(seed, GameStartup.HeadlessDataDirectory(options), referenceFrames: options.ReferenceFrames, scratchInMemory: true);
        // A full collection after every cascade only costs the bot time; nothing it measures needs one.
        if (!options.ReferenceFrames) host.Engine.CollectMemory = static () => { };
        Directory.CreateDirectory(host.Engine.DataDirectory);
        // The bot measures the game, not the house ads: no ad layer and no ad thread.
        var content = TileburstGame.Install(host.Engine, new GameSetup { LevelsDirectory = options.LevelsDirectory, AdsEnabled = false });
        if (level >= content.World.levels.Length || content.World.levels[level] is null)
        {
            var why = content.LoadResult.ErrorFor(level)?.ToString()
                ?? $"there are {content.World.levels.Length} levels (indices 0 to {content.World.levels.Length - 1})";
            options.Error.WriteLine($"--level {level}: {why}");
            options.Error.WriteLine("Usage: Tileburst --headless --bot --level N [--moves M] [--games G] [--seed S] [--levels DIR] [--data-dir DIR]");
            return ExitCodes.Usage;
        }

        var bot = new GameBot(host, level, seed);
        var clock = Stopwatch.StartNew();
        bot.Play(moves, games);
        host.Engine.Shutdown();
        var wall = clock.Elapsed.TotalSeconds;

        var first = bot.Games.FirstOrDefault();
        var report = new Dictionary<string, object?>
        {
            ["level"] = level,
            ["seed"] = seed,
            ["moves"] = bot.Moves,
            ["score"] = first?.Score ?? 0,
            ["passes"] = bot.Passes,
            ["bombsMade"] = bot.BombsMade,
            ["shuffles"] = bot.Shuffles,
            ["violations"] = bot.Violations,
            ["result"] = first?.Result,
            ["movesLeft"] = first?.MovesLeft,
            ["goals"] = first?.Goals,
            ["games"] = bot.Games.Count,
            ["wins"] = bot.Games.Count(g => g.Result == "win"),
            ["losses"] = bot.Games.Count(g => g.Result == "lose"),
            ["simulatedSeconds"] = Math.Round(host.Engine.Time.Now, 1),
            ["wallSeconds"] = Math.Round(wall, 2),
        };
        options.Output.WriteLine(JsonSerializer.Serialize(report));
        foreach (var line in bot.ViolationLog) options.Error.WriteLine(line);
        if (first?.Result == "unfinished") options.Error.WriteLine("The move budget ran out with the game still going; the board:\n" + bot.LastBoard);
        return bot.Violations > 0 ? ExitCodes.Failure : ExitCodes.Success;
    }
}
