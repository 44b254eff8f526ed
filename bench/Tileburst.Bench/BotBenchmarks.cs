using BenchmarkDotNet.Attributes;
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Hosting;

namespace Tileburst.Bench;

/// <summary>
/// The command-line bot on level 0 (seed 1), as --bot runs it, with the engine's frame shortcuts on
/// and off. 100 moves simulate 480.6 s of play, so real-time speed is 480.6 s over the measured time.
/// </summary>
[MemoryDiagnoser]
public class BotBenchmarks
{
    [Params(false, true)]
    public bool ReferenceFrames;

    [Benchmark(Description = "bot, level 0, 100 moves")]
    public int Bot() => BotRunner.Run(new HostOptions
    {
        Headless = true,
        Bot = true,
        Level = 0,
        Seed = 1,
        Moves = 100,
        ReferenceFrames = ReferenceFrames,
        Output = TextWriter.Null,
        Error = TextWriter.Null,
    });
}
