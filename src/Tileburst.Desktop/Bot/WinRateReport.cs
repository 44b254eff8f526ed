using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tileburst.Desktop.Hosting;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Desktop.Bot;

/// <summary>One level's line of the report.</summary>
public sealed record LevelReport
{
    public int Level { get; init; }
    public string Board { get; init; } = "";
    public string Limit { get; init; } = "";
    public int Games { get; init; }
    public double WinsPercent { get; init; }

    /// <summary>Mean moves or seconds left when the game was won; null without a win.</summary>
    public double? MeanLeftOnWin { get; init; }

    /// <summary>Share of the wins that earned 0, 1, 2 and 3 stars, in percent.</summary>
    public double[] StarsPercentOfWins { get; init; } = [0, 0, 0, 0];

    public double MeanScore { get; init; }

    /// <summary>
    /// The final score of the wins at the 10th, 33rd, 50th, 67th and 90th percentile (empty without a
    /// win): where to put the star thresholds so that a chosen share of the wins earns each star.
    /// </summary>
    public int[] WinScorePercentiles { get; init; } = [];

    public int Shuffles { get; init; }
    public int Violations { get; init; }
    public int Stuck { get; init; }
}

/// <summary>
/// --report: plays G games of every level (seeds S..S+G-1, S = 1 unless --seed says otherwise) on
/// several engines at once and prints one table for level designers. The table depends only on the
/// levels and the seeds, never on --jobs.
/// </summary>
public static class WinRateReport
{
    public const int DefaultGames = 100;

    public static int Run(HostOptions options)
    {
        var clock = Stopwatch.StartNew();
        var content = GameContent.Load(options.LevelsDirectory, new Log());
        var games = options.Games ?? DefaultGames;
        var jobs = options.Jobs ?? ParallelGames.DefaultJobs;
        // Every engine loads the same folder: its problems are printed once, below, in the report's words.
        var once = new OnceWriter(options.Error);
        foreach (var error in content.LoadResult.Errors) once.MarkWritten(error.ToString());
        var settings = new GameRunSettings
        {
            LevelsDirectory = options.LevelsDirectory,
            DataDirectory = GameStartup.HeadlessDataDirectory(options),
            Warnings = TextWriter.Synchronized(once),
        };
        var rows = Build(content.World, settings, games, options.Seed ?? 1, jobs, out var problems);
        var wall = clock.Elapsed.TotalSeconds;

        if (options.Json)
        {
            options.Output.WriteLine(JsonSerializer.Serialize(rows, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
        }
        else
        {
            options.Output.Write(Table(rows));
            options.Output.WriteLine($"{rows.Sum(r => r.Games)} games on {jobs} engines at once in {wall.ToString("0.0", CultureInfo.InvariantCulture)} s.");
        }
        var unplayable = 0;
        for (var i = 0; i < content.World.levels.Length; i++)
        {
            if (content.World.levels[i] is not null) continue;
            unplayable++;
            options.Error.WriteLine($"level {i} is not in the report: {content.LoadResult.ErrorFor(i)?.ToString() ?? "it did not load"}");
        }
        // A world.json that could not be read has no levels to name: its own problem stands for them.
        if (content.World.levels.Length == 0)
        {
            unplayable++;
            foreach (var error in content.LoadResult.Errors) options.Error.WriteLine($"no level is in the report: {error}");
        }
        foreach (var line in problems) options.Error.WriteLine(line);
        return unplayable > 0 || rows.Any(r => r.Violations > 0 || r.Stuck > 0) ? ExitCodes.Failure : ExitCodes.Success;
    }

    /// <summary>Plays the games of every level that loaded and sums them up, level by level.</summary>
    public static List<LevelReport> Build(World world, GameRunSettings settings, int games, int firstSeed, int jobs, out List<string> problems)
    {
        var levels = Enumerable.Range(0, world.levels.Length).Where(i => world.levels[i] is not null).ToList();
        var work = levels.SelectMany(l => Enumerable.Range(firstSeed, games).Select(s => (l, s))).ToList();
        var played = ParallelGames.Play(work, settings, jobs);
        problems = new List<string>();
        var rows = new List<LevelReport>();
        for (var k = 0; k < levels.Count; k++)
        {
            var level = world.levels[levels[k]]!;
            var mine = played.Skip(k * games).Take(games).ToList();
            var wins = mine.Where(g => g.Result == "win").ToList();
            var limit = level.endGameRequirements;
            rows.Add(new LevelReport
            {
                Level = levels[k],
                Board = $"{level.width}x{level.height}",
                Limit = limit is null ? "none" : limit.gameType == GameType.Moves ? $"{limit.counterValue} moves" : $"{limit.counterValue} s",
                Games = mine.Count,
                WinsPercent = Percent(wins.Count, mine.Count),
                MeanLeftOnWin = wins.Count == 0 ? null : Math.Round(wins.Average(g => g.MovesLeft), 1),
                StarsPercentOfWins = Enumerable.Range(0, 4).Select(s => Percent(wins.Count(g => Math.Min(g.Stars, 3) == s), wins.Count)).ToArray(),
                MeanScore = mine.Count == 0 ? 0 : Math.Round(mine.Average(g => g.Score)),
                WinScorePercentiles = Percentiles(wins.Select(g => g.Score), WinScoreShares),
                Shuffles = mine.Sum(g => g.Shuffles),
                Violations = mine.Sum(g => g.Violations),
                Stuck = mine.Count(g => g.Result == "stuck"),
            });
            foreach (var game in mine)
            {
                foreach (var p in game.Problems)
                {
                    if (problems.Count < 20) problems.Add($"level {levels[k]}, seed {game.Seed}, {p}");
                }
            }
        }
        return rows;
    }

    /// <summary>The shares, in percent, of <see cref="LevelReport.WinScorePercentiles"/>.</summary>
    public static readonly int[] WinScoreShares = [10, 33, 50, 67, 90];

    /// <summary>The nearest-rank percentiles of the values; empty when there are none.</summary>
    internal static int[] Percentiles(IEnumerable<int> values, int[] shares)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return [];
        return shares.Select(p => sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)]).ToArray();
    }

    private static double Percent(int part, int whole) => whole == 0 ? 0 : Math.Round(100.0 * part / whole, 1);

    public static string Table(IReadOnlyList<LevelReport> rows)
    {
        string[] head = ["level", "board", "limit", "games", "wins %", "left on win", "stars 0/1/2/3 % of wins", "mean score", "shuffles", "violations", "stuck"];
        var lines = new List<string[]> { head };
        foreach (var r in rows)
        {
            lines.Add([
                r.Level.ToString(CultureInfo.InvariantCulture),
                r.Board,
                r.Limit,
                r.Games.ToString(CultureInfo.InvariantCulture),
                Number(r.WinsPercent),
                r.MeanLeftOnWin is { } left ? Number(left) : "-",
                string.Join("/", r.StarsPercentOfWins.Select(Number)),
                Number(r.MeanScore),
                r.Shuffles.ToString(CultureInfo.InvariantCulture),
                r.Violations.ToString(CultureInfo.InvariantCulture),
                r.Stuck.ToString(CultureInfo.InvariantCulture),
            ]);
        }
        var widths = Enumerable.Range(0, head.Length).Select(c => lines.Max(l => l[c].Length)).ToArray();
        var text = new StringBuilder();
        foreach (var line in lines)
        {
            // Text columns to the left, numbers to the right.
            var cells = line.Select((cell, c) => c is 1 or 2 ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]));
            text.Append(string.Join("  ", cells).TrimEnd()).Append('\n');
        }
        return text.ToString();
    }

    private static string Number(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
