namespace Tileburst.Engine;

/// <summary>
/// A running timed routine: a C# iterator owned by a component. <c>yield return null</c> waits one
/// frame, a <see cref="WaitForSeconds"/> waits that long, a nested iterator runs to its end first,
/// and another <see cref="Routine"/> is waited for. It ends with its owner's object.
/// </summary>
public sealed class Routine
{
    private enum WaitKind { None, Frame, Seconds, Other }

    // The running iterator; the ones it is nested in wait on a stack made only when needed.
    private IEnumerator<object?>? top;
    private Stack<IEnumerator<object?>>? outer;
    private WaitKind wait;
    private long waitFrame;
    private double dueTime;
    private Routine? awaited;

    internal Routine(Component owner, IEnumerator<object?> body)
    {
        Owner = owner;
        top = body;
    }

    public Component Owner { get; }

    /// <summary>Whether the runner's list holds it (a restarted routine must not be listed twice).</summary>
    internal bool Listed { get; set; }
    public bool IsFinished { get; private set; }

    internal void Rearm(IEnumerator<object?> body)
    {
        top = body;
        outer?.Clear();
        wait = WaitKind.None;
        awaited = null;
        IsFinished = false;
    }

    public void Stop()
    {
        IsFinished = true;
        top = null;
        outer?.Clear();
    }

    internal bool IsDue(GameClock clock) => wait switch
    {
        WaitKind.Frame => clock.FrameCount > waitFrame,
        WaitKind.Seconds => clock.HasReached(dueTime),
        WaitKind.Other => awaited!.IsFinished,
        _ => true,
    };

    /// <summary>Runs the routine until its next wait or its end.</summary>
    internal void Advance(GameClock clock)
    {
        while (!IsFinished)
        {
            var running = top!;
            var more = running.MoveNext();
            // The body may have stopped its own routine (StopAllRoutines on its component).
            if (IsFinished) return;
            if (!more)
            {
                if (outer is { Count: > 0 }) top = outer.Pop();
                else Stop();
                continue;
            }
            switch (running.Current)
            {
                case null:
                    wait = WaitKind.Frame;
                    waitFrame = clock.FrameCount;
                    return;
                case WaitForSeconds seconds:
                    wait = WaitKind.Seconds;
                    dueTime = clock.Now + seconds.Seconds;
                    return;
                case IEnumerator<object?> nested:
                    (outer ??= new Stack<IEnumerator<object?>>()).Push(running);
                    top = nested;
                    continue;
                case Routine other:
                    if (other.IsFinished) continue;
                    wait = WaitKind.Other;
                    awaited = other;
                    return;
                default:
                    throw new InvalidOperationException($"A routine yielded an unsupported value: {running.Current}.");
            }
        }
    }
}

/// <summary>Holds every running routine and resumes the due ones once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    private readonly GameClock clock;

    internal RoutineRunner(GameClock clock) => this.clock = clock;

    public int Count => routines.Count;

    /// <summary>
    /// Whether the routine is the last one waiting in line: no routine started since waits after it, so
    /// nothing runs between it and anything started next.
    /// </summary>
    public bool IsNewest(Routine routine) => routines.Count > 0 && routines[^1] == routine && !routine.IsFinished;

    internal Routine Start(Component owner, IEnumerator<object?> body) => Run(new Routine(owner, body));

    /// <summary>Starts a new body on a finished routine of the same owner, so recurring routines make no garbage.</summary>
    internal Routine Restart(Routine finished, IEnumerator<object?> body)
    {
        if (!finished.IsFinished) throw new InvalidOperationException("Only a finished routine can be restarted.");
        finished.Rearm(body);
        return Run(finished);
    }

    private Routine Run(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.Owner is null || owner.Owner.IsRemoved)
        {
            routine.Stop();
            return routine;
        }
        routine.Advance(clock);
        if (!routine.IsFinished && !routine.Listed)
        {
            routine.Listed = true;
            routines.Add(routine);
        }
        return routine;
    }

    private static readonly Predicate<Routine> Unlist = static r =>
    {
        if (!r.IsFinished) return false;
        r.Listed = false;
        return true;
    };

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i].Owner == owner) routines[i].Stop();
        }
    }

    /// <summary>Resumes the routines that were waiting when this step began and are due now.</summary>
    internal void ResumeDue()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.IsFinished) continue;
            if (routine.Owner.Owner.IsRemoved)
            {
                routine.Stop();
                continue;
            }
            if (routine.IsDue(clock)) routine.Advance(clock);
        }
        routines.RemoveAll(Unlist);
    }

    /// <summary>A routine ends with its owner's object.</summary>
    internal void StopForRemovedOwners()
    {
        for (var i = 0; i < routines.Count; i++)
        {
            if (routines[i].Owner.Owner.IsRemoved) routines[i].Stop();
        }
        routines.RemoveAll(Unlist);
    }

    internal void Clear()
    {
        foreach (var routine in routines)
        {
            routine.Stop();
            routine.Listed = false;
        }
        routines.Clear();
    }
}
