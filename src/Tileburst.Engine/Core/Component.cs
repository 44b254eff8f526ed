namespace Tileburst.Engine;

/// <summary>
/// A behaviour attached to one <see cref="SceneObject"/>. The engine calls the hooks in this order:
/// <c>Awake</c> once when the object is created (or the component added), <c>OnEnable</c> each time it
/// becomes active (shown through its parents and enabled), <c>Start</c> once at the beginning of the
/// first frame after creation (or during a scene load, after every object's Awake and OnEnable),
/// then <c>Update</c> every frame while active, pointer hooks when the pointer acts on its object,
/// <c>OnDisable</c> when it stops being active (hidden, disabled, removed), and
/// <c>OnApplicationQuit</c> once when the application ends.
/// Public fields are the authoring interface of each game component.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public GameEngine Engine => Owner.Engine;

    internal bool Registered { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartPending { get; set; }
    internal bool EnableCalled { get; set; }

    /// <summary>Disabled components get no per-frame step and are not drawn or hit-tested.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Owner?.Engine.PointerTargetsChanged();
            Owner?.RefreshActivation();
        }
    }

    public bool IsActiveAndEnabled => enabled && Owner.Shown && !Owner.IsRemoved;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDisable() { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnPointerDown() { }
    public virtual void OnPointerUp() { }
    public virtual void OnPointerHover() { }

    // Shortcuts that game code uses constantly; they all go through the one engine instance.
    protected GameClock Time => Engine.Time;
    protected PointerInput Input => Engine.Input;
    protected GameRandom Random => Engine.Random;
    protected Log Log => Engine.Log;
    protected Preferences Preferences => Engine.Preferences;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    protected T? FindSingle<T>() where T : class => Engine.FindSingle<T>();

    protected SceneObject? FindWithTag(string tag) => Engine.FindWithTag(tag);

    protected SceneObject Instantiate(Template template, System.Numerics.Vector3 position) =>
        Engine.Instantiate(template, position);

    protected void Destroy(SceneObject target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);

    /// <summary>Starts a timed routine owned by this component: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine reusing a finished one of this component (or a new one when it is null or
    /// still running): for routines that recur every few seconds.
    /// </summary>
    public Routine StartRoutine(IEnumerator<object?> routine, Routine? reuse) =>
        reuse is { IsFinished: true } && reuse.Owner == this ? Engine.Routines.Restart(reuse, routine) : StartRoutine(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}
