/*
 * Checks when the engine steps routines and when it drops them. OneProbe builds a scene with a
 * single Probe whose start and update callbacks come from the test; routine bodies write to
 * journals or counters, and the test moves time by running frames on the host. A body runs at once
 * to its first yield and is then resumed after the updates of a later frame. Tests that cut
 * routines short also check that the engine's routine count falls to zero.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Engine.Timing;

public sealed class RoutineTests
{
    /// <summary>
    /// The host is returned undisposed, so each caller must take it into a using. The step is a
    /// frame's length in seconds; at the default, 30 frames make half a second.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) OneProbe(Action<Probe>? update = null, Action<Probe>? start = null, double step = 1.0 / 60.0)
    {
        var host = TestHosts.WithScene(s => s.CreateObject("O").Add(new Probe { WhenUpdate = update, WhenStart = start }), step: step);
        return (host, host.Engine.FindSingle<Probe>()!);
    }

    [Fact]
    public void Starting_a_routine_runs_it_at_once_up_to_its_first_wait()
    {
        var steps = new List<string>();
        IEnumerator<object?> Body()
        {
            steps.Add("before");
            yield return null;
            steps.Add("after");
        }
        var (host, probe) = OneProbe();
        using var _ = host;

        var routine = probe.StartRoutine(Body());

        // No frame has run since the start call, so "before" can only have been written inside
        // StartRoutine.
        Assert.Equal(["before"], steps);
        Assert.False(routine.IsFinished);
        host.Frame();
        Assert.Equal(["before", "after"], steps);
        Assert.True(routine.IsFinished);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void Yield_null_resumes_in_the_next_frame_after_that_frames_updates()
    {
        var journal = new List<string>();
        IEnumerator<object?> Body(Probe p)
        {
            journal.Add($"begin {p.Frame}");
            yield return null;
            journal.Add($"resume {p.Frame}");
            yield return null;
            journal.Add($"resume {p.Frame}");
        }
        var (host, _) = OneProbe(update: p =>
        {
            journal.Add($"update {p.Frame}");
            if (p.Frame == 3) p.StartRoutine(Body(p));
        });
        using var _ = host;

        host.Frames(6);

        // Frame 3 shows "begin" right after its update but no "resume": a routine started during
        // an update is not resumed by the routine step of that same frame.
        Assert.Equal(["update 1", "update 2", "update 3", "begin 3", "update 4", "resume 4", "update 5", "resume 5", "update 6"], journal);
    }

    /// <summary>
    /// Widened to double, 0.1f is slightly more than 6/60, so a bare comparison in double would
    /// resume at the seventh frame; the row expects the sixth.
    /// </summary>
    [Theory]
    [InlineData(60, 4, 0.5f, 30)]
    [InlineData(60, 0, 0.5f, 30)] // started in scene start, at clock 0
    [InlineData(60, 4, 0.1f, 6)]
    [InlineData(60, 4, 1.25f, 75)]
    [InlineData(60, 4, 0.02f, 2)] // 1.2 frames: the first frame past it
    [InlineData(60, 4, 0.01f, 1)]
    [InlineData(30, 4, 0.5f, 15)]
    [InlineData(50, 7, 0.3f, 15)]
    public void A_seconds_wait_resumes_at_the_first_frame_whose_clock_has_reached_it(int framesPerSecond, int startFrame, float seconds, int framesLater)
    {
        long resumedIn = -1;
        IEnumerator<object?> Body(Probe p)
        {
            yield return new WaitForSeconds(seconds);
            resumedIn = p.Frame;
        }
        void Begin(Probe p)
        {
            // Passed as both the start and the update callback: start sees frame 0 and updates
            // begin at frame 1, so each row starts its routine exactly once.
            if (p.Frame == startFrame) p.StartRoutine(Body(p));
        }
        var (host, _) = OneProbe(update: Begin, start: Begin, step: 1.0 / framesPerSecond);
        using var _ = host;

        // Stops one frame short, then runs the last one, so a resume that is early or late both
        // fail. For the first row that is 33 frames with nothing, then frame 34.
        host.Frames(startFrame + framesLater - 1);
        Assert.Equal(-1, resumedIn);
        host.Frame();
        Assert.Equal(startFrame + framesLater, resumedIn);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_its_caller_goes_on()
    {
        var journal = new List<string>();
        var (host, probe) = OneProbe();
        using var _ = host;
        IEnumerator<object?> Inner()
        {
            journal.Add($"inner 1 @{probe.Frame}");
            yield return null;
            journal.Add($"inner 2 @{probe.Frame}");
            yield return new WaitForSeconds(0.5f);
            journal.Add($"inner 3 @{probe.Frame}");
        }
        IEnumerator<object?> Outer()
        {
            journal.Add($"outer 1 @{probe.Frame}");
            yield return Inner();
            journal.Add($"outer 2 @{probe.Frame}");
            yield return null;
            journal.Add($"outer 3 @{probe.Frame}");
        }

        probe.StartRoutine(Outer());
        host.Frames(40);

        // Entering the inner body costs no frame, so both begin at 0. Its half second counts from
        // frame 1 and ends at 31, where the outer body goes on in the same frame; only its own
        // yield moves it to 32.
        Assert.Equal(["outer 1 @0", "inner 1 @0", "inner 2 @1", "inner 3 @31", "outer 2 @31", "outer 3 @32"], journal);
    }

    [Fact]
    public void Yielding_a_routine_waits_until_that_routine_ends()
    {
        long resumedIn = -1;
        var (host, probe) = OneProbe();
        using var _ = host;
        IEnumerator<object?> Wait()
        {
            yield return new WaitForSeconds(0.5f);
        }
        var awaited = probe.StartRoutine(Wait());
        IEnumerator<object?> Waiter()
        {
            // This routine is already running on its own, so the yield only waits for it and does
            // not start it.
            yield return awaited;
            resumedIn = probe.Frame;
        }

        probe.StartRoutine(Waiter());
        host.Frames(29);
        Assert.Equal(-1, resumedIn);
        host.Frame();

        Assert.True(awaited.IsFinished);
        // The wait began at frame 0 and ends at frame 30, and the waiter goes on in that same
        // frame and not one later.
        Assert.Equal(30, resumedIn);
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        var ticks = new List<long>();
        SceneObject? owner = null;
        IEnumerator<object?> EveryFrame(Probe p)
        {
            while (true)
            {
                ticks.Add(p.Frame);
                yield return null;
            }
        }
        IEnumerator<object?> Later()
        {
            yield return new WaitForSeconds(1f);
            ticks.Add(-1);
        }
        using var host = TestHosts.WithScene(s =>
        {
            owner = s.CreateObject("Owner");
            owner.Add(new Probe
            {
                WhenStart = p =>
                {
                    p.StartRoutine(EveryFrame(p));
                    p.StartRoutine(Later());
                },
                WhenUpdate = p => { if (p.Frame == 3) p.Engine.Destroy(p.Owner); },
            });
        });
        // Fetched while the object is still alive, because the end of the test starts a routine on
        // it after its destruction.
        var probe = owner!.GetComponent<Probe>()!;

        // Later would be due at frame 60, so 90 frames are enough for a surviving wait to show up
        // as -1.
        host.Frames(90);

        // The destroy frame's routine step still sees the object; nothing after it.
        Assert.Equal([0L, 1, 2, 3], ticks);
        Assert.Equal(0, host.Engine.Routines.Count);
        // On a destroyed object StartRoutine hands back a routine that is already finished, and
        // the body does not run even to its first yield, as the unchanged ticks show.
        var late = probe.StartRoutine(EveryFrame(probe));
        Assert.True(late.IsFinished);
        Assert.Equal([0L, 1, 2, 3], ticks);
    }

    [Fact]
    public void A_routine_ends_when_its_scene_is_unloaded()
    {
        var resumed = 0;
        IEnumerator<object?> Forever()
        {
            while (true)
            {
                yield return null;
                resumed++;
            }
        }
        using var host = TestHosts.WithScene(s => s.CreateObject("O").Add(new Probe { WhenStart = p => p.StartRoutine(Forever()) }));
        host.Engine.RegisterScene("empty", _ => { });
        host.Frames(3);

        host.Engine.LoadScene("empty");
        host.Frames(3);

        // Started at frame 0 and resumed in frames 1, 2 and 3. A count of 4 would mean the old
        // scene got one more routine step after LoadScene was called.
        Assert.Equal(3, resumed);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void Stopping_a_routine_by_its_handle_or_by_its_component_ends_it()
    {
        var counts = new int[2];
        IEnumerator<object?> Count(int slot)
        {
            while (true)
            {
                yield return null;
                counts[slot]++;
            }
        }
        var (host, probe) = OneProbe();
        using var _ = host;
        var first = probe.StartRoutine(Count(0));
        probe.StartRoutine(Count(1));
        host.Frames(2);

        first.Stop();
        host.Frames(2);
        probe.StopAllRoutines();
        host.Frames(2);

        // Slot 0 counts two frames before its handle is stopped. Slot 1 counts four before the
        // component stops everything, and the last two frames add nothing.
        Assert.Equal([2, 4], counts);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_may_stop_its_own_components_routines_from_inside(bool yieldsAfterStopping)
    {
        var after = 0;
        var (host, probe) = OneProbe();
        using var _ = host;
        IEnumerator<object?> Body()
        {
            yield return null;
            probe.StopAllRoutines();
            // Stopping cannot interrupt code that is already running, so the body goes on to its
            // next yield or its end. With a yield here it is not resumed and after stays 0;
            // without one it reaches 1.
            if (yieldsAfterStopping) yield return null;
            after++;
        }
        var routine = probe.StartRoutine(Body());

        host.Frames(3);

        Assert.True(routine.IsFinished);
        Assert.Equal(yieldsAfterStopping ? 0 : 1, after);
        Assert.Equal(0, host.Engine.Routines.Count);
    }
}
