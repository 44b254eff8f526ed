using System.Numerics;

namespace Tileburst.Engine;

/// <summary>
/// The one engine instance of a run: it owns the clock, the scenes and their objects, the routines,
/// input, preferences, storage, random numbers and the log. The work is done by its parts (the
/// registry of components, their lifecycle, the root objects, the scene loader, the destruction queue
/// and the pointer dispatcher); this class holds them together and states the order of a frame.
/// </summary>
public sealed class GameEngine
{
    private bool inFrame;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        FastPaths = !options.ReferenceFrames;
        Time = new GameClock();
        Log = new Log();
        Routines = new RoutineRunner(Time);
        Input = new PointerInput(this);
        Keyboard = new KeyboardInput();
        Gamepad = new GamepadInput(Keyboard);
        Random = new GameRandom(options.Seed);
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "tileburst-" + Environment.ProcessId);
        Preferences = new Preferences(options.PreferencesPath, Log);
        Audio = options.Audio ?? new RecordingAudioBackend(Time);

        Registry = new ObjectRegistry(FastPaths);
        Loader = new SceneLoader(this);
        Roots = new RootObjects(() => Loader.Current, PointerTargetsChanged);
        Pointer = new PointerDispatcher(Input, Roots, () => Loader.Current, FastPaths);
        Lifecycle = new ComponentLifecycle(Registry, PointerTargetsChanged);
        Destruction = new DestructionQueue(Time, Routines, Roots, () => Loader.Current, Pointer.Forget, PruneRemoved);
    }

    /// <summary>False when the host asked for reference frames: every shortcut off (see <see cref="EngineOptions.ReferenceFrames"/>).</summary>
    public bool FastPaths { get; }

    public GameClock Time { get; }
    public PointerInput Input { get; }
    public KeyboardInput Keyboard { get; }
    public GamepadInput Gamepad { get; }
    public RoutineRunner Routines { get; }
    public GameRandom Random { get; }
    public Log Log { get; }
    public Preferences Preferences { get; }
    public IAudioBackend Audio { get; set; }

    /// <summary>The window's focus and minimised state, as the host reports them.</summary>
    public WindowEvents Window { get; } = new();

    /// <summary>The persistent data directory of the application.</summary>
    public string DataDirectory { get; }

    public Scene? CurrentScene => Loader.Current;
    public IReadOnlyList<SceneObject> RetainedRoots => Roots.Retained;
    public bool QuitRequested { get; private set; }

    /// <summary>Called at the end of every frame; the desktop host draws here.</summary>
    public Action<GameEngine>? Draw { get; set; }

    /// <summary>Raised when an enabled button is clicked, just before its operation runs (button sounds listen).</summary>
    public event Action<UiButton>? ButtonClicked;

    /// <summary>The window's full-screen switch, set by a host that has a window; null headless.</summary>
    public IFullScreenSwitch? FullScreen { get; set; }

    /// <summary>How much larger than authored the interface's text is drawn (see <see cref="UiTextSize"/>).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// What a full memory collection request does; hosts may replace it. The runtime is asked for a
    /// full collection and left to judge whether now is a good time (only when most of what it lets
    /// be made before collecting is spent), and it runs in the background where it can: a forced,
    /// blocking one stopped the frame for 2 to 3 ms after every cascade, to free next to nothing.
    /// </summary>
    public Action CollectMemory { get; set; } = static () => GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);

    /// <summary>The camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera => Registry.MainCamera;

    /// <summary>The object a press began on, until its release.</summary>
    public SceneObject? PressedObject => Pointer.Pressed;

    internal ObjectRegistry Registry { get; }
    internal ComponentLifecycle Lifecycle { get; }
    internal RootObjects Roots { get; }
    internal SceneLoader Loader { get; }
    internal DestructionQueue Destruction { get; }
    internal PointerDispatcher Pointer { get; }

    public void RegisterScene(string name, Action<Scene> build) => Loader.Register(name, build);

    public bool HasScene(string name) => Loader.Has(name);

    /// <summary>
    /// Loads a scene by name. Requested during a frame, it happens at the end of that frame; outside a
    /// frame (a host starting up) it happens at once.
    /// </summary>
    public void LoadScene(string name) => Loader.Load(name, inFrame);

    /// <summary>
    /// One frame: clock += dt, pending starts, pointer events, every per-frame step, due timed
    /// routines, due destructions, a pending scene load, then the draw hook.
    /// </summary>
    public void Tick(double dt)
    {
        inFrame = true;
        try
        {
            Time.Advance(dt);
            Lifecycle.RunPendingStarts();
            Input.BeginFrame();
            Keyboard.BeginFrame();
            Pointer.Dispatch();
            Registry.RunUpdates();
            Routines.ResumeDue();
            Destruction.RunDue();
        }
        finally
        {
            inFrame = false;
        }
        Loader.RunPending();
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
    public void Destroy(SceneObject target, float delaySeconds = 0f) => Destruction.Request(target, delaySeconds);

    /// <summary>Moves a root object (and its children) out of the scene into the set that survives loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => Roots.Retain(obj);

    /// <summary>The first component of a kind among loaded objects, the retained ones included.</summary>
    public T? FindSingle<T>() where T : class => Registry.FindSingle<T>();

    /// <summary>The first loaded object with the name, retained ones first; for hosts, tools and tests.</summary>
    public SceneObject? FindObject(string name) => Roots.FindObject(name);

    public SceneObject? FindWithTag(string tag) => Roots.FindWithTag(tag);

    /// <summary>
    /// The topmost hit-testable object at the pointer: a shown canvas widget that takes the pointer wins
    /// over anything in the world beneath it; among world colliders the highest order, then the latest.
    /// </summary>
    public SceneObject? HitTest(Vector2 canvas, Vector2 world) => Pointer.HitTest(canvas, world);

    /// <summary>Changes whenever something a hit-test depends on changes; while it stands, <see cref="HitTest"/> answers as before.</summary>
    public long HitTargetsVersion => Pointer.TargetsVersion;

    public void Quit() => QuitRequested = true;

    /// <summary>Ends the application: every component hears the quit, then is disabled.</summary>
    public void Shutdown()
    {
        var snapshot = Registry.Snapshot();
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

    // What objects, scenes and widgets tell the engine about themselves.

    internal SceneObject NewObject(string name) => new(this, name);

    internal bool IsBuilding(Scene scene) => Loader.IsBuilding(scene);

    internal void Wake(SceneObject root) => Lifecycle.Wake(root);

    internal void WakeComponent(Component c) => Lifecycle.WakeComponent(c);

    internal void SyncEnabled(Component c) => Lifecycle.SyncEnabled(c);

    internal void PointerTargetsChanged() => Pointer.TargetsChanged();

    internal void Reparented(SceneObject obj, SceneObject? oldParent) => Roots.Reparented(obj, oldParent);

    internal void NotifyButtonClicked(UiButton button) => ButtonClicked?.Invoke(button);

    private void PruneRemoved()
    {
        Registry.PruneRemoved();
        Lifecycle.PruneRemoved();
    }
}
