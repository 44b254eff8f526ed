namespace Tileburst.Engine;

/// <summary>
/// Brings components to life in the engine's order: every component of a batch is registered before
/// the first creation step runs, all are created before any is enabled, and each starts once, before
/// its first per-frame step (at once for a scene being loaded, at the next frame otherwise).
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly ObjectRegistry registry;
    private readonly Action targetsChanged;
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();

    public ComponentLifecycle(ObjectRegistry registry, Action targetsChanged)
    {
        this.registry = registry;
        this.targetsChanged = targetsChanged;
    }

    /// <summary>Wakes a newly created object tree: creation for all, then enable; start next frame.</summary>
    public void Wake(SceneObject root)
    {
        var batch = new List<Component>();
        Collect(root, batch);
        foreach (var c in batch) Register(c);
        foreach (var c in batch) Awaken(c);
        foreach (var c in batch) SyncEnabled(c);
        foreach (var c in batch) QueueStart(c);
    }

    public void WakeComponent(Component c)
    {
        Awaken(c);
        SyncEnabled(c);
        QueueStart(c);
    }

    /// <summary>Wakes a loaded scene's batch and starts it at once, so the scene is whole before its first frame.</summary>
    public void WakeAndStart(List<Component> batch)
    {
        foreach (var c in batch) Register(c);
        foreach (var c in batch) Awaken(c);
        foreach (var c in batch) SyncEnabled(c);
        foreach (var c in batch)
        {
            if (c.Owner.IsRemoved || c.Started) continue;
            c.Started = true;
            c.Start();
        }
    }

    public void SyncEnabled(Component c)
    {
        if (!c.Awoken) return;
        var active = c.Enabled && !c.Owner.IsRemoved && c.Owner.Shown;
        if (active && !c.EnableCalled)
        {
            c.EnableCalled = true;
            c.OnEnable();
        }
        else if (!active && c.EnableCalled)
        {
            c.EnableCalled = false;
            c.OnDisable();
        }
    }

    /// <summary>The starts queued since the last frame, in the order they were queued.</summary>
    public void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        startBatch.AddRange(pendingStarts);
        pendingStarts.Clear();
        for (var i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            c.StartPending = false;
            if (c.Owner.IsRemoved || c.Started) continue;
            c.Started = true;
            c.Start();
        }
        startBatch.Clear();
    }

    public void PruneRemoved() => pendingStarts.RemoveAll(static c => c.Owner.IsRemoved);

    /// <summary>Marks a tree live and lists its components, parents before children.</summary>
    public static void Collect(SceneObject obj, List<Component> into)
    {
        obj.IsLive = true;
        for (var i = 0; i < obj.Components.Count; i++) into.Add(obj.Components[i]);
        for (var i = 0; i < obj.Children.Count; i++) Collect(obj.Children[i], into);
    }

    private void Register(Component c)
    {
        if (registry.Register(c)) targetsChanged();
    }

    private void Awaken(Component c)
    {
        Register(c);
        if (c.Awoken || c.Owner.IsRemoved) return;
        c.Awoken = true;
        c.Awake();
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartPending) return;
        c.StartPending = true;
        pendingStarts.Add(c);
    }
}
