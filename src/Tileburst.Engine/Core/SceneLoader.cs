namespace Tileburst.Engine;

/// <summary>
/// The registered scenes and the loading of one: the scene being left goes first, then the builder
/// authors the new one, then the whole of it (with retained objects not yet awake) wakes and starts
/// before its first frame. A load asked for during a frame or another load waits until that is over.
/// </summary>
internal sealed class SceneLoader
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private Scene? building;
    private string? pending;
    private bool loading;

    public SceneLoader(GameEngine engine) => this.engine = engine;

    public Scene? Current { get; private set; }

    public bool HasPending => pending is not null;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    public bool IsBuilding(Scene scene) => building == scene;

    public void Load(string name, bool inFrame)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        // Asked for during another load (a Start that moves straight on), it follows that load, not inside it.
        if (inFrame || loading) pending = name;
        else LoadAll(name);
    }

    /// <summary>The load asked for during the frame, and any its scene asks for in turn.</summary>
    public void RunPending()
    {
        if (pending is not null) LoadAll(pending);
    }

    private void LoadAll(string name)
    {
        for (string? next = name; next is not null; next = pending)
        {
            pending = null;
            loading = true;
            try
            {
                LoadOne(next);
            }
            finally
            {
                loading = false;
            }
        }
    }

    private void LoadOne(string name)
    {
        engine.Pointer.TargetsChanged();
        engine.Pointer.Release();
        if (Current is not null) engine.Destruction.RemoveScene(Current);
        var scene = new Scene(engine, name);
        Current = scene;
        building = scene;
        try
        {
            builders[name](scene);
        }
        finally
        {
            building = null;
        }
        var batch = new List<Component>();
        // Objects the builder marked to survive loads left the scene's roots but still wake with it.
        foreach (var kept in engine.Roots.RetainedSnapshot())
        {
            if (!kept.IsLive) ComponentLifecycle.Collect(kept, batch);
        }
        foreach (var root in scene.roots.ToArray()) ComponentLifecycle.Collect(root, batch);
        engine.Lifecycle.WakeAndStart(batch);
    }
}
