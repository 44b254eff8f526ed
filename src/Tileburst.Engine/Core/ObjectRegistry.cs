namespace Tileburst.Engine;

/// <summary>
/// Every registered component of the loaded objects, in registration order, with the look-ups that
/// are asked for every frame: the components that have a per-frame step, the cameras, and the first
/// component of a kind. Each look-up has its plain scan beside its shortcut; reference frames use the scan.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly bool fastPaths;
    private readonly List<Component> components = new();
    // The components whose class has a per-frame step of its own, in the order of components.
    private readonly List<Component> updaters = new();
    private readonly List<Camera> cameras = new();
    private readonly Dictionary<Type, Component?> singles = new();
    private int missingSingles;

    public ObjectRegistry(bool fastPaths) => this.fastPaths = fastPaths;

    /// <summary>Adds a component once; false when it was already known or its object is gone.</summary>
    public bool Register(Component c)
    {
        if (c.Registered || c.Owner.IsRemoved) return false;
        c.Registered = true;
        c.Owner.IsLive = true;
        components.Add(c);
        if (UpdateHooks.Overrides(c)) updaters.Add(c);
        if (c is Camera camera) cameras.Add(camera);
        if (missingSingles > 0) ForgetMissingSinglesOf(c);
        return true;
    }

    /// <summary>Drops the components of removed objects from every list.</summary>
    public void PruneRemoved()
    {
        components.RemoveAll(static c => c.Owner.IsRemoved);
        updaters.RemoveAll(static c => c.Owner.IsRemoved);
        cameras.RemoveAll(static c => c.Owner.IsRemoved);
    }

    public Component[] Snapshot() => components.ToArray();

    /// <summary>One per-frame step for every started, enabled component.</summary>
    public void RunUpdates()
    {
        // Components without a per-frame step of their own would only run the empty base one.
        var list = fastPaths ? updaters : components;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.EnableCalled && !c.Owner.IsRemoved) c.Update();
        }
    }

    /// <summary>The camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            if (fastPaths)
            {
                // The cameras in the order of the components, so the answer is the scan's.
                for (var i = 0; i < cameras.Count; i++)
                {
                    var camera = cameras[i];
                    if (camera.Owner.IsRemoved) continue;
                    if (camera.Owner.Tag == Camera.MainCameraTag) return camera;
                    first ??= camera;
                }
                return first;
            }
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Camera camera || camera.Owner.IsRemoved) continue;
                if (camera.Owner.Tag == Camera.MainCameraTag) return camera;
                first ??= camera;
            }
            return first;
        }
    }

    public T? FindSingle<T>() where T : class
    {
        if (!fastPaths) return ScanSingle<T>();
        // Components are only ever appended or removed, so the first match stays the first until its
        // object goes; a missing kind is forgotten as soon as a component of that kind registers.
        if (singles.TryGetValue(typeof(T), out var known) && (known is null || !known.Owner.IsRemoved)) return known as T;
        var found = ScanSingle<T>();
        if (singles.TryGetValue(typeof(T), out var old) && old is null) missingSingles--;
        singles[typeof(T)] = found as Component;
        if (found is null) missingSingles++;
        return found;
    }

    private T? ScanSingle<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].Owner.IsRemoved) return match;
        }
        return null;
    }

    private void ForgetMissingSinglesOf(Component c)
    {
        List<Type>? stale = null;
        foreach (var (type, found) in singles)
        {
            if (found is null && type.IsInstanceOfType(c)) (stale ??= new()).Add(type);
        }
        if (stale is null) return;
        foreach (var type in stale) singles.Remove(type);
        missingSingles -= stale.Count;
    }
}
