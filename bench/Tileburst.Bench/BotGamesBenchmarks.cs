using BenchmarkDotNet.Attributes;
using Tileburst.Desktop.Bot;

namespace Tileburst.Bench;

/// <summary>
/// Whole bot games of the shipped levels, on one engine at a time and on one engine per core: what
/// --bot --games and --report cost. Each operation is 24 games (two of every shipped level).
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class BotGamesBenchmarks
{
    private static readonly (int Level, int Seed)[] Games =
        Enumerable.Range(0, 12).SelectMany(level => new[] { (level, 1), (level, 2) }).ToArray();

    [Params(1, 0)]
    public int Jobs;

    [Benchmark(Description = "24 bot games of the shipped levels (Jobs 0: one per core)")]
    public int PlayGames()
    {
        var played = ParallelGames.Play(Games, new GameRunSettings(), Jobs == 0 ? ParallelGames.DefaultJobs : Jobs);
        return played.Sum(g => g.Moves);
    }
}
