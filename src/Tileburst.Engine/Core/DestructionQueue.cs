namespace Tileburst.Engine;

/// <summary>
/// Destruction: requests wait until the end of the frame they fall due in, then leave in one batch;
/// an object's children go first but stay linked, so a parent's disable step still sees them, and
/// every list that refers to a removed object is pruned once per batch rather than once per object.
/// </summary>
internal sealed class DestructionQueue
{
    private readonly GameClock time;
    private readonly RootObjects roots;
    private readonly Func<Scene?> currentScene;
    private readonly Action<SceneObject> forget;
    private readonly Action pruneRemoved;
    private readonly RoutineRunner routines;
    private readonly List<(SceneObject Target, double Due)> queue = new();
    private readonly List<SceneObject> batch = new();
    private bool rootsDirty;
    private bool componentsDirty;

    /// <param name="forget">Told of every removed object (the pointer lets go of it).</param>
    /// <param name="pruneRemoved">Drops removed objects' components from the other parts' lists.</param>
    public DestructionQueue(GameClock time, RoutineRunner routines, RootObjects roots, Func<Scene?> currentScene, Action<SceneObject> forget, Action pruneRemoved)
    {
        this.routines = routines;
        this.time = time;
        this.roots = roots;
        this.currentScene = currentScene;
        this.forget = forget;
        this.pruneRemoved = pruneRemoved;
    }

    /// <summary>Requests destruction at the end of the frame, or at the end of the first frame after the delay.</summary>
    public void Request(SceneObject target, float delaySeconds)
    {
        if (target.IsRemoved) return;
        var due = time.Now + Math.Max(0f, delaySeconds);
        for (var i = 0; i < queue.Count; i++)
        {
            if (queue[i].Target != target) continue;
            if (due < queue[i].Due) queue[i] = (target, due);
            return;
        }
        target.IsDestroyRequested = true;
        queue.Add((target, due));
    }

    /// <summary>Removes every object whose time has come.</summary>
    public void RunDue()
    {
        if (queue.Count == 0) return;
        for (var i = 0; i < queue.Count; i++)
        {
            var (target, due) = queue[i];
            if (!time.HasReached(due) || target.IsRemoved) continue;
            batch.Add(target);
        }
        if (batch.Count == 0) return;
        for (var i = 0; i < batch.Count; i++) Remove(batch[i]);
        batch.Clear();
        FinishRemovals();
    }

    /// <summary>Removes every root of the scene being left, with whatever their disable steps create in it.</summary>
    public void RemoveScene(Scene scene)
    {
        var sceneRoots = scene.roots;
        while (sceneRoots.Count > 0)
        {
            foreach (var root in sceneRoots.ToArray()) Remove(root);
            sceneRoots.RemoveAll(static r => r.IsRemoved);
        }
        FinishRemovals();
    }

    private void Remove(SceneObject obj, bool detach = true)
    {
        if (obj.IsRemoved) return;
        for (var i = 0; i < obj.Children.Count; i++) Remove(obj.Children[i], detach: false);
        obj.IsRemoved = true;
        obj.IsDestroyRequested = true;
        for (var i = 0; i < obj.Components.Count; i++)
        {
            var c = obj.Components[i];
            if (c.EnableCalled)
            {
                c.EnableCalled = false;
                c.OnDisable();
            }
        }
        if (detach)
        {
            if (obj.Parent is not null) obj.Parent.RemoveChildLink(obj);
            else if (obj.IsRetained) roots.RemoveRetained(obj);
            // Scene roots leave in one pass at the end of the batch: one by one costs a search each.
            else rootsDirty = true;
        }
        forget(obj);
        componentsDirty = true;
    }

    private void FinishRemovals()
    {
        if (rootsDirty)
        {
            rootsDirty = false;
            currentScene()?.roots.RemoveAll(static r => r.IsRemoved);
        }
        if (!componentsDirty) return;
        componentsDirty = false;
        pruneRemoved();
        queue.RemoveAll(static e => e.Target.IsRemoved);
        // Last: a stopped routine's clean-up may ask for more destruction.
        routines.StopForRemovedOwners();
    }
}
