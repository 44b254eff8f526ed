using BenchmarkDotNet.Attributes;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>The hint's search for every piece with a matching swap, on a board with no move and on a dealt board.</summary>
[MemoryDiagnoser]
public class HintBenchmarks
{
    private Tileburst.Engine.HeadlessHost host = null!;
    private HintManager hints = null!;

    [Params(9, 32)]
    public int Size;

    /// <summary>"quiet": no swap makes a run, so every swap is tried to the end; "dealt": the board as the game dealt it.</summary>
    [Params("quiet", "dealt")]
    public string Board = "";

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScenes.Playing(BenchScenes.MakeLevel(Size, Size));
        var board = host.Engine.FindSingle<Board>()!;
        hints = host.Engine.FindSingle<HintManager>()!;
        if (Board == "quiet") BenchScenes.PaintQuiet(board);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "hint search (FindAllMatches)")]
    public int FindAllMatches() => hints.FindAllMatches().Count;
}
