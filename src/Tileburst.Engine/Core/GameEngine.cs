using System.Numerics;

namespace Tileburst.Engine;

/// <summary>What a host gives the engine: where files go, the seed and the audio device.</summary>
public sealed record EngineOptions
{
    public string? DataDirectory { get; init; }
    public string? PreferencesPath { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public IAudioBackend? Audio { get; init; }

    /// <summary>
    /// Runs every frame the plain way, without the engine's shortcuts: every component's per-frame step,
    /// every animator every frame, a hit-test every frame, a scan for every look-up, one match search per
    /// request. Game results must be the same either way; tests compare the two.
    /// </summary>
    public bool ReferenceFrames { get; init; }
}

/// <summary>
/// The one engine instance of a run: it owns the clock, the scenes and their objects, the routines,
/// input, preferences, storage, random numbers and the log.
///
/// One frame (<see cref="Tick"/>) runs: clock += dt, pending scene starts, pointer events, every
/// per-frame step, due timed routines, due destructions, a pending scene load, then the draw hook.
/// </summary>
public sealed class GameEngine
{
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Component> components = new();
    // The components whose class has a per-frame step of its own, in the order of components.
    private readonly List<Component> updaters = new();
    private readonly List<Camera> cameras = new();
    private readonly Dictionary<Type, Component?> singles = new();
    private int missingSingles;
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly List<(SceneObject Target, double Due)> destroyQueue = new();
    private readonly List<SceneObject> retainedRoots = new();
    private readonly List<SceneObject> removalBatch = new();
    private Scene? building;
    private string? pendingLoad;
    private bool inFrame;
    private bool loading;
    private bool componentsDirty;
    private bool rootsDirty;
    private SceneObject? pressed;
    // What the last hit-test found, and what it depended on; see DispatchPointer.
    private long pointerTargetsVersion;
    private long hitVersion = -1;
    private Vector2 hitCanvas;
    private Vector2 hitWorld;
    private SceneObject? lastHit;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameClock();
        Log = new Log();
        Routines = new RoutineRunner(Time);
        Input = new PointerInput(this);
        Keyboard = new KeyboardInput();
        Random = new GameRandom(options.Seed);
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "tileburst-" + Environment.ProcessId);
        Preferences = new Preferences(options.PreferencesPath, Log);
        Audio = options.Audio ?? new RecordingAudioBackend(Time);
        FastPaths = !options.ReferenceFrames;
    }

    /// <summary>False when the host asked for reference frames: every shortcut off (see <see cref="EngineOptions.ReferenceFrames"/>).</summary>
    public bool FastPaths { get; }

    public GameClock Time { get; }
    public PointerInput Input { get; }
    public KeyboardInput Keyboard { get; }
    public RoutineRunner Routines { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public Preferences Preferences { get; }
    public IAudioBackend Audio { get; set; }

    /// <summary>The persistent data directory of the application.</summary>
    public string DataDirectory { get; }

    public Scene? CurrentScene { get; private set; }
    public IReadOnlyList<SceneObject> RetainedRoots => retainedRoots;
    public bool QuitRequested { get; private set; }

    /// <summary>Called at the end of every frame; the desktop host draws here.</summary>
    public Action<GameEngine>? Draw { get; set; }

    /// <summary>Raised when an enabled button is clicked, just before its operation runs (button sounds listen).</summary>
    public event Action<UiButton>? ButtonClicked;

    internal void NotifyButtonClicked(UiButton button) => ButtonClicked?.Invoke(button);

    /// <summary>The window's full-screen switch, set by a host that has a window; null headless.</summary>
    public IFullScreenSwitch? FullScreen { get; set; }

    /// <summary>How much larger than authored the interface's text is drawn (see <see cref="UiTextSize"/>).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>What a full memory collection request does; hosts may replace it.</summary>
    public Action CollectMemory { get; set; } = static () => GC.Collect();

    /// <summary>The camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            if (FastPaths)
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

    /// <summary>The object a press began on, until its release.</summary>
    public SceneObject? PressedObject => pressed;

    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Loads a scene by name. Requested during a frame, it happens at the end of that frame; outside a
    /// frame (a host starting up) it happens at once.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        // Asked for during another load (a Start that moves straight on), it follows that load, not inside it.
        if (inFrame || loading) pendingLoad = name;
        else PerformLoads(name);
    }

    public void Tick(double dt)
    {
        inFrame = true;
        try
        {
            Time.Advance(dt);
            RunPendingStarts();
            Input.BeginFrame();
            Keyboard.BeginFrame();
            DispatchPointer();
            RunUpdates();
            Routines.ResumeDue();
            RunDestructions();
        }
        finally
        {
            inFrame = false;
        }
        if (pendingLoad is not null) PerformLoads(pendingLoad);
        Draw?.Invoke(this);
    }

    public SceneObject Instantiate(Template template, Vector3 position)
    {
        var obj = NewObject(template.Name);
        template.Build(obj);
        obj.Position = position;
        (CurrentScene ?? throw new InvalidOperationException("No scene is loaded.")).roots.Add(obj);
        Wake(obj);
        return obj;
    }

    /// <summary>Requests destruction at the end of the frame, or at the end of the first frame after the delay.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (target.IsRemoved) return;
        var due = Time.Now + Math.Max(0f, delaySeconds);
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i].Target != target) continue;
            if (due < destroyQueue[i].Due) destroyQueue[i] = (target, due);
            return;
        }
        target.IsDestroyRequested = true;
        destroyQueue.Add((target, due));
    }

    /// <summary>Moves a root object (and its children) out of the scene into the set that survives loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        PointerTargetsChanged();
        if (obj.Parent is not null) obj.SetParent(null);
        CurrentScene?.roots.Remove(obj);
        if (!retainedRoots.Contains(obj)) retainedRoots.Add(obj);
        MarkRetained(obj);
    }

    /// <summary>The first component of a kind among loaded objects, the retained ones included.</summary>
    public T? FindSingle<T>() where T : class
    {
        if (!FastPaths) return ScanSingle<T>();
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

    /// <summary>The first loaded object with the name, retained ones first; for hosts, tools and tests.</summary>
    public SceneObject? FindObject(string name)
    {
        for (var i = 0; i < retainedRoots.Count; i++)
        {
            if (retainedRoots[i].FindInTree(name) is { } found) return found;
        }
        if (CurrentScene is null) return null;
        for (var i = 0; i < CurrentScene.roots.Count; i++)
        {
            if (CurrentScene.roots[i].FindInTree(name) is { } found) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < retainedRoots.Count; i++)
        {
            var found = FindTagIn(retainedRoots[i], tag);
            if (found is not null) return found;
        }
        if (CurrentScene is null) return null;
        for (var i = 0; i < CurrentScene.roots.Count; i++)
        {
            var found = FindTagIn(CurrentScene.roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Ends the application: every component hears the quit, then is disabled.</summary>
    public void Shutdown()
    {
        var snapshot = components.ToArray();
        foreach (var c in snapshot)
        {
            if (!c.Owner.IsRemoved && c.Awoken) c.OnApplicationQuit();
        }
        foreach (var c in snapshot)
        {
            if (c.EnableCalled)
            {
                c.EnableCalled = false;
                c.OnDisable();
            }
        }
    }

    // ---- internals used by SceneObject and Scene ----

    internal SceneObject NewObject(string name) => new(this, name);

    internal bool IsBuilding(Scene scene) => building == scene;

    /// <summary>Wakes a newly created object tree: creation for all, then enable; scene start next frame.</summary>
    internal void Wake(SceneObject root)
    {
        var batch = new List<Component>();
        Collect(root, batch);
        foreach (var c in batch) Register(c);
        foreach (var c in batch) Awaken(c);
        foreach (var c in batch) SyncEnabled(c);
        foreach (var c in batch) QueueStart(c);
    }

    internal void WakeComponent(Component c)
    {
        Awaken(c);
        SyncEnabled(c);
        QueueStart(c);
    }

    internal void SyncEnabled(Component c)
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

    // Every component of a batch is findable before the first Awake of the batch runs.
    private void Register(Component c)
    {
        if (c.Registered || c.Owner.IsRemoved) return;
        c.Registered = true;
        c.Owner.IsLive = true;
        components.Add(c);
        if (UpdateHooks.Overrides(c)) updaters.Add(c);
        if (c is Camera camera) cameras.Add(camera);
        if (missingSingles > 0) ForgetMissingSinglesOf(c);
        PointerTargetsChanged();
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

    /// <summary>Something a hit-test depends on changed: the next frame tests again.</summary>
    internal void PointerTargetsChanged() => pointerTargetsVersion++;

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

    private static void Collect(SceneObject obj, List<Component> into)
    {
        obj.IsLive = true;
        for (var i = 0; i < obj.Components.Count; i++) into.Add(obj.Components[i]);
        for (var i = 0; i < obj.Children.Count; i++) Collect(obj.Children[i], into);
    }

    private void PerformLoads(string name)
    {
        for (string? next = name; next is not null; next = pendingLoad)
        {
            pendingLoad = null;
            loading = true;
            try
            {
                PerformLoad(next);
            }
            finally
            {
                loading = false;
            }
        }
    }

    private void PerformLoad(string name)
    {
        PointerTargetsChanged();
        UnloadCurrent();
        var scene = new Scene(this, name);
        CurrentScene = scene;
        building = scene;
        try
        {
            sceneBuilders[name](scene);
        }
        finally
        {
            building = null;
        }
        var batch = new List<Component>();
        // Objects the builder marked to survive loads left the scene's roots but still wake with it.
        foreach (var kept in retainedRoots.ToArray())
        {
            if (!kept.IsLive) Collect(kept, batch);
        }
        foreach (var root in scene.roots.ToArray()) Collect(root, batch);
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

    private void UnloadCurrent()
    {
        pressed = null;
        if (CurrentScene is null) return;
        var roots = CurrentScene.roots;
        // An OnDisable may create objects in the scene being left; they go with it.
        while (roots.Count > 0)
        {
            foreach (var root in roots.ToArray()) Remove(root);
            roots.RemoveAll(static r => r.IsRemoved);
        }
        FinishRemovals();
    }

    private void RunPendingStarts()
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

    private void RunUpdates()
    {
        // Components without a per-frame step of their own would only run the empty base one.
        var list = FastPaths ? updaters : components;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && c.EnableCalled && !c.Owner.IsRemoved) c.Update();
        }
    }

    private void RunDestructions()
    {
        if (destroyQueue.Count == 0) return;
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var (target, due) = destroyQueue[i];
            if (!Time.HasReached(due) || target.IsRemoved) continue;
            removalBatch.Add(target);
        }
        if (removalBatch.Count == 0) return;
        for (var i = 0; i < removalBatch.Count; i++) Remove(removalBatch[i]);
        removalBatch.Clear();
        FinishRemovals();
    }

    private void Remove(SceneObject obj, bool detach = true)
    {
        if (obj.IsRemoved) return;
        // Children go first but stay linked, so that a parent's OnDisable still sees them.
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
            else if (obj.IsRetained) retainedRoots.Remove(obj);
            // Scene roots leave in one pass at the end of the batch: one by one costs a search each.
            else rootsDirty = true;
        }
        if (pressed == obj) pressed = null;
        componentsDirty = true;
        PointerTargetsChanged();
    }

    private void FinishRemovals()
    {
        if (rootsDirty)
        {
            rootsDirty = false;
            CurrentScene?.roots.RemoveAll(static r => r.IsRemoved);
        }
        if (!componentsDirty) return;
        componentsDirty = false;
        components.RemoveAll(static c => c.Owner.IsRemoved);
        updaters.RemoveAll(static c => c.Owner.IsRemoved);
        cameras.RemoveAll(static c => c.Owner.IsRemoved);
        pendingStarts.RemoveAll(static c => c.Owner.IsRemoved);
        destroyQueue.RemoveAll(static e => e.Target.IsRemoved);
        Routines.StopForRemovedOwners();
    }

    private static void MarkRetained(SceneObject obj, bool retained = true)
    {
        obj.IsRetained = retained;
        for (var i = 0; i < obj.Children.Count; i++) MarkRetained(obj.Children[i], retained);
    }

    /// <summary>
    /// Keeps the root lists in step with a new parent: an attached object is no longer a root, and a
    /// detached one becomes a root of the set its old tree belonged to (scene or retained).
    /// </summary>
    internal void Reparented(SceneObject obj, SceneObject? oldParent)
    {
        PointerTargetsChanged();
        if (obj.Parent is not null)
        {
            if (oldParent is null)
            {
                CurrentScene?.roots.Remove(obj);
                retainedRoots.Remove(obj);
            }
            MarkRetained(obj, obj.Parent.IsRetained);
            return;
        }
        if (oldParent is null) return;
        var top = oldParent;
        while (top.Parent is not null) top = top.Parent;
        if (retainedRoots.Contains(top)) retainedRoots.Add(obj);
        else if (CurrentScene is not null && CurrentScene.roots.Contains(top)) CurrentScene.roots.Add(obj);
    }

    private static SceneObject? FindTagIn(SceneObject obj, string tag)
    {
        if (obj.IsRemoved) return null;
        if (obj.Tag == tag) return obj;
        for (var i = 0; i < obj.Children.Count; i++)
        {
            var found = FindTagIn(obj.Children[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- pointer ----

    private void DispatchPointer()
    {
        if (!Input.HasPosition) return;
        var hit = FindPointerTarget();
        if (Input.GetButtonDown(0))
        {
            pressed = hit;
            if (hit is not null)
            {
                var button = hit.GetComponent<UiButton>();
                if (button is not null) button.IsPressed = true;
                Deliver(hit, PointerEvent.Down);
            }
        }
        if (Input.GetButtonUp(0))
        {
            var target = pressed;
            pressed = null;
            if (target is not null && !target.IsRemoved)
            {
                Deliver(target, PointerEvent.Up);
                var button = target.GetComponent<UiButton>();
                if (button is not null)
                {
                    button.IsPressed = false;
                    if (hit == target && button.Owner.Shown) button.Click();
                }
            }
        }
        if (hit is not null && !hit.IsRemoved) Deliver(hit, PointerEvent.Hover);
    }

    /// <summary>
    /// The object under the pointer. Most frames move neither the pointer nor anything it could hit, so
    /// the last answer is kept until a button changes, the pointer moves or a hit-testable thing
    /// changes (objects, positions, shown flags, colliders, widgets, the looks of widgets).
    /// </summary>
    private SceneObject? FindPointerTarget()
    {
        var canvas = Input.CanvasPosition;
        var world = Input.WorldPosition;
        if (FastPaths && !Input.AnyButtonChanged && hitVersion == pointerTargetsVersion && canvas == hitCanvas && world == hitWorld)
        {
            return lastHit;
        }
        hitVersion = pointerTargetsVersion;
        hitCanvas = canvas;
        hitWorld = world;
        lastHit = HitTest(canvas, world);
        return lastHit;
    }

    private enum PointerEvent { Down, Up, Hover }

    private static void Deliver(SceneObject target, PointerEvent kind)
    {
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.EnableCalled) continue;
            switch (kind)
            {
                case PointerEvent.Down: c.OnPointerDown(); break;
                case PointerEvent.Up: c.OnPointerUp(); break;
                default: c.OnPointerHover(); break;
            }
        }
    }

    /// <summary>
    /// The topmost hit-testable object at the pointer: a shown canvas widget that takes the pointer wins
    /// over anything in the world beneath it; among world colliders the highest order, then the latest.
    /// </summary>
    public SceneObject? HitTest(Vector2 canvas, Vector2 world)
    {
        SceneObject? ui = null;
        SceneObject? worldHit = null;
        var worldOrder = int.MinValue;
        for (var i = 0; i < retainedRoots.Count; i++) HitTestTree(retainedRoots[i], canvas, world, ref ui, ref worldHit, ref worldOrder);
        if (CurrentScene is not null)
        {
            var roots = CurrentScene.roots;
            for (var i = 0; i < roots.Count; i++) HitTestTree(roots[i], canvas, world, ref ui, ref worldHit, ref worldOrder);
        }
        return ui ?? worldHit;
    }

    private static void HitTestTree(SceneObject obj, Vector2 canvas, Vector2 world, ref SceneObject? ui, ref SceneObject? worldHit, ref int worldOrder)
    {
        if (obj.IsRemoved || !obj.ShownSelf) return;
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case UiElement element when element.BlocksPointer && (element.Enabled || element is UiButton):
                    if (element.Contains(canvas) && Animator.LookOf(obj).Alpha > 0.01f) ui = obj;
                    break;
                case BoxCollider box when box.Enabled:
                    if (box.Order >= worldOrder && box.Contains(world))
                    {
                        worldOrder = box.Order;
                        worldHit = obj;
                    }
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) HitTestTree(children[i], canvas, world, ref ui, ref worldHit, ref worldOrder);
    }
}
