using BenchmarkDotNet.Attributes;
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Bench;

/// <summary>One idle frame of a 9 x 9 game scene (with and without the engine's frame shortcuts), and the board's set-up.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool ReferenceFrames;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScenes.Playing(BenchScenes.MakeLevel(9, 9), referenceFrames: ReferenceFrames);
        // Hints would search the board every few seconds; an idle frame is one without that search.
        host.Engine.FindSingle<HintManager>()!.hintDelay = float.MaxValue;
        host.Engine.FindSingle<HintManager>()!.DestroyHint();
        host.Seconds(1);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "idle frame, 9x9 game scene")]
    public void IdleFrame() => host.Frame();
}

[MemoryDiagnoser]
public class SetUpBenchmarks
{
    private HeadlessHost host = null!;
    private Board board = null!;

    [Params(9)]
    public int Size;

    [IterationSetup]
    public void Setup()
    {
        host?.Dispose();
        host = BenchScenes.Playing(BenchScenes.MakeLevel(Size, Size));
        board = host.Engine.FindSingle<Board>()!;
        board.allDots = new SceneObject?[Size, Size];
        board.blankSpaces = new bool[Size, Size];
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "SetUp of a board")]
    public void SetUp() => board.SetUp();
}

/// <summary>The match search and the dead-lock test, by board size.</summary>
[MemoryDiagnoser]
public class SearchBenchmarks
{
    private HeadlessHost host = null!;
    private Board board = null!;
    private FindMatches finder = null!;

    [Params(9, 32, 64)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchScenes.Playing(BenchScenes.MakeLevel(Size, Size));
        board = host.Engine.FindSingle<Board>()!;
        finder = host.Engine.FindSingle<FindMatches>()!;
        // A dead-locked board is the worst case: every trial swap is tried.
        BenchScenes.PaintQuiet(board);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "match search")]
    public void MatchSearch()
    {
        var search = finder.FindAllMatchesCo();
        search.MoveNext();
        search.MoveNext();
    }

    [Benchmark(Description = "IsDeadLocked (run index)")]
    public bool IsDeadLocked() => board.IsDeadLocked();

    [Benchmark(Description = "IsDeadLocked (trial swaps)")]
    public bool IsDeadLockedByTrialSwaps() => board.IsDeadLockedByTrialSwaps();
}

/// <summary>
/// One whole cascade in the headless host, from the swipe to the return of control: on 32 x 32 the
/// collapse drops three columns of 31 pieces at once. With and without the engine's frame shortcuts.
/// </summary>
[MemoryDiagnoser]
public class CascadeBenchmarks
{
    private HeadlessHost host = null!;
    private Board board = null!;

    [Params(9, 32)]
    public int Size;

    [Params(false, true)]
    public bool ReferenceFrames;

    [IterationSetup]
    public void Setup()
    {
        host?.Dispose();
        host = BenchScenes.Playing(BenchScenes.MakeLevel(Size, Size), referenceFrames: ReferenceFrames);
        // The hint's own search is another matter; this measures the cascade.
        host.Engine.FindSingle<HintManager>()!.hintDelay = float.MaxValue;
        board = host.Engine.FindSingle<Board>()!;
        BenchScenes.PaintQuiet(board);
        // Purple at (0, 0) and (1, 0), and at (2, 1) ready to be swiped down into (2, 0).
        board.allDots[0, 0]!.Tag = "Purple";
        board.allDots[1, 0]!.Tag = "Purple";
        board.allDots[2, 1]!.Tag = "Purple";
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "whole cascade")]
    public int Cascade()
    {
        host.Press(new System.Numerics.Vector2(2, 1));
        host.Release(new System.Numerics.Vector2(2, -0.5f));
        var frames = 2;
        while (board.currentState != GameState.move && frames < 20_000)
        {
            host.Frame();
            frames++;
        }
        return frames;
    }
}
