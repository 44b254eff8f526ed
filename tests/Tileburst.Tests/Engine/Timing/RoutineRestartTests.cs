/*
 * Checks StartRoutine when it is handed an earlier routine: a finished one comes back as the same
 * object running the new body, while a running one is left alone and a new object is made.
 * TwoFrames logs the frame count at its start and after one wait, so the log shows when and how
 * often a body ran.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Timing;

public class RoutineRestartTests
{
    private static IEnumerator<object?> TwoFrames(List<long> log, GameEngine engine)
    {
        log.Add(engine.Time.FrameCount);
        yield return null;
        log.Add(engine.Time.FrameCount);
    }

    [Fact]
    public void A_finished_routine_restarts_as_the_same_object_and_is_resumed_once_per_frame()
    {
        Probe? probe = null;
        using var host = TestHosts.WithScene(scene => probe = scene.CreateObject("p").Add(new Probe()));
        host.Frame();
        var log = new List<long>();
        var first = probe!.StartRoutine(TwoFrames(log, host.Engine));
        host.Frame();
        Assert.True(first.IsFinished);

        var second = probe.StartRoutine(TwoFrames(log, host.Engine), first);
        Assert.Same(first, second);
        host.Frames(3);
        // The first body logs 1 and 2. The second starts while the count is still 2 and ends in
        // frame 3, and the two frames left add nothing.
        Assert.Equal([1, 2, 2, 3], log);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void A_routine_still_running_is_not_reused()
    {
        Probe? probe = null;
        using var host = TestHosts.WithScene(scene => probe = scene.CreateObject("p").Add(new Probe()));
        var log = new List<long>();
        var running = probe!.StartRoutine(TwoFrames(log, host.Engine));
        var other = probe.StartRoutine(TwoFrames(log, host.Engine), running);
        Assert.NotSame(running, other);
        host.Frame();
        Assert.True(running.IsFinished && other.IsFinished);
    }
}
