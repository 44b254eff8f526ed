using System.Diagnostics;
using Tileburst.Desktop.Bot;
using Tileburst.Game.Editor;

namespace Tileburst.Desktop.Editor;

/// <summary>
/// Measures a level as --report does: the same games on the same seeds (1, 2, ...), one engine each,
/// on every core, summed up the same way. They are played in batches, so that the editor can show
/// the progress and a Cancel stops after the batch in hand.
/// </summary>
public sealed class BotLevelMeasure(int? jobs = null) : ILevelMeasure
{
    /// <summary>The percentiles of the winning scores offered as the three star scores.</summary>
    public static readonly int[] StarShares = [50, 75, 95];

    /// <summary>Star scores are offered in round steps, as designers write them.</summary>
    public const int StarRounding = 50;

    private const int FirstSeed = 1;

    public MeasureRun Start(string levelsFolder, int games)
    {
        var run = new MeasureRun(games);
        var thread = new Thread(() => Measure(run, levelsFolder, games)) { IsBackground = true, Name = "Level measure" };
        thread.Start();
        return run;
    }

    /// <summary>Plays the games and fills the run in; on this thread (the tests and benchmarks call it directly).</summary>
    public void Measure(MeasureRun run, string levelsFolder, int games)
    {
        try
        {
            var clock = Stopwatch.StartNew();
            var settings = new GameRunSettings { LevelsDirectory = levelsFolder };
            var cores = jobs ?? ParallelGames.DefaultJobs;
            var batch = Math.Max(2 * cores, 8);
            var played = new List<BotGame>(games);
            for (var first = 0; first < games && !run.Cancelled; first += batch)
            {
                var work = Enumerable.Range(FirstSeed + first, Math.Min(batch, games - first)).Select(seed => (0, seed)).ToList();
                played.AddRange(ParallelGames.Play(work, settings, cores));
                run.AddPlayed(work.Count);
            }
            if (run.Cancelled) return;
            run.Finish(Summary(played, clock.Elapsed.TotalSeconds));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            run.Fail(e.Message);
        }
    }

    internal static MeasureResult Summary(IReadOnlyList<BotGame> games, double seconds)
    {
        var wins = games.Where(g => g.Result == BotGame.Win).ToList();
        return new MeasureResult
        {
            Games = games.Count,
            WinsPercent = Percent(wins.Count, games.Count),
            MeanLeftOnWin = wins.Count == 0 ? null : Math.Round(wins.Average(g => g.MovesLeft), 1),
            StarsPercentOfWins = Enumerable.Range(0, 4).Select(s => Percent(wins.Count(g => Math.Min(g.Stars, 3) == s), wins.Count)).ToArray(),
            Shuffles = games.Sum(g => g.Shuffles),
            SuggestedScoreGoals = StarScores(WinRateReport.Percentiles(wins.Select(g => g.Score), StarShares)),
            WallSeconds = Math.Round(seconds, 1),
        };
    }

    /// <summary>Percentile scores made into thresholds the loader takes: round, at least one step, each above the last.</summary>
    internal static int[] StarScores(int[] percentiles)
    {
        var scores = new int[percentiles.Length];
        for (var i = 0; i < scores.Length; i++)
        {
            var rounded = (int)Math.Round(percentiles[i] / (double)StarRounding, MidpointRounding.AwayFromZero) * StarRounding;
            scores[i] = Math.Min(Math.Max(rounded, i == 0 ? StarRounding : scores[i - 1] + StarRounding), Tileburst.Game.LevelValidator.MaxScoreGoal - (scores.Length - 1 - i));
        }
        return scores;
    }

    private static double Percent(int part, int whole) => whole == 0 ? 0 : Math.Round(100.0 * part / whole, 1);
}
