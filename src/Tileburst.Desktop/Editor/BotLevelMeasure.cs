using System.Diagnostics;
using Tileburst.Desktop.Bot;
using Tileburst.Game.Editor;

namespace Tileburst.Desktop.Editor;

/// <summary>
/// Measures a level as --report does: the same games on the same seeds (1, 2, ...), one engine each,
/// on every core, summed up the same way, game by game so that the editor can show the progress and
/// a Cancel stops the games not yet begun.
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
        var clock = Stopwatch.StartNew();
        var settings = new GameRunSettings { LevelsDirectory = levelsFolder };
        var played = new BotGame?[games];
        var next = -1;
        var failure = (Exception?)null;
        // Each game is the report's own (ParallelGames.PlayOne on its seed), taken one at a time by
        // whichever engine is free, so the bar moves game by game and Cancel stops the next one.
        void Work(int job)
        {
            try
            {
                for (var i = Interlocked.Increment(ref next); i < games && !run.Cancelled && Volatile.Read(ref failure) is null; i = Interlocked.Increment(ref next))
                {
                    played[i] = ParallelGames.PlayOne(0, FirstSeed + i, settings, settings.MaxMoves, job);
                    run.AddPlayed(1);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }
        var threads = Enumerable.Range(0, Math.Clamp(jobs ?? ParallelGames.DefaultJobs, 1, Math.Max(1, games)))
            .Select(j => new Thread(() => Work(j), 16 * 1024 * 1024) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failure is not null) run.Fail("The bot could not play the level: " + failure.Message);
        else if (!run.Cancelled) run.Finish(Summary(played.Select(g => g!).ToList(), clock.Elapsed.TotalSeconds));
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
