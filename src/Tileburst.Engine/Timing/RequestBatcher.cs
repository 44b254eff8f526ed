namespace Tileburst.Engine;

/// <summary>
/// Requests of one kind asked for back to back within a frame, served by one routine: a request joins
/// the last batch while that batch's routine was started this frame and nothing has been started
/// since (so nothing could run between them), otherwise it starts a new batch. Reference frames start
/// one routine per request, with no batch.
/// </summary>
public sealed class RequestBatcher
{
    private readonly Component owner;
    private Routine? routine;
    private Batch? batch;
    private long frame = -1;

    public RequestBatcher(Component owner) => this.owner = owner;

    /// <summary>How many requests one routine serves; it may still grow until the routine first runs.</summary>
    public sealed class Batch
    {
        public int Count { get; internal set; } = 1;
    }

    /// <summary>Joins the open batch, or starts <paramref name="body"/> for a new one (null in reference frames).</summary>
    public void Request(Func<Batch?, IEnumerator<object?>> body)
    {
        var engine = owner.Engine;
        if (!engine.FastPaths)
        {
            owner.StartRoutine(body(null));
            return;
        }
        if (routine is not null && frame == engine.Time.FrameCount && engine.Routines.IsNewest(routine))
        {
            batch!.Count++;
            return;
        }
        batch = new Batch();
        frame = engine.Time.FrameCount;
        routine = owner.StartRoutine(body(batch));
    }
}
