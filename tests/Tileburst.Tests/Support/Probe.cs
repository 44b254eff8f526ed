/*
 * Records which engine hooks reach a component, and how often, so tests can check their order and
 * number. The engine calls the overrides; each notes its hook through Note, and the five lifecycle
 * hooks then run the matching action, if one is set.
 */
using Tileburst.Engine;

namespace Tileburst.Tests.Support;

/// <summary>
/// A test component: writes every hook it hears to an optional journal as "Object.Hook", counts them,
/// and runs an optional action per hook after noting it.
/// </summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Several probes may share one list, which then shows the order of hooks across objects.
    /// </summary>
    private readonly List<string>? journal;

    public Probe(List<string>? journal = null) => this.journal = journal;

    public Action<Probe>? WhenAwake { get; init; }
    public Action<Probe>? WhenEnable { get; init; }
    public Action<Probe>? WhenStart { get; init; }
    public Action<Probe>? WhenUpdate { get; init; }
    public Action<Probe>? WhenDisable { get; init; }

    public int Awakes { get; private set; }
    public int Enables { get; private set; }
    public int Starts { get; private set; }
    public int Updates { get; private set; }
    public int Disables { get; private set; }
    public int Downs { get; private set; }
    public int Ups { get; private set; }

    public long Frame => Engine.Time.FrameCount;

    /// <summary>
    /// Count and note come before the action, so the action sees its own call recorded, even if it
    /// throws.
    /// </summary>
    public override void Awake() { Awakes++; Note(nameof(Awake)); WhenAwake?.Invoke(this); }
    public override void OnEnable() { Enables++; Note(nameof(OnEnable)); WhenEnable?.Invoke(this); }
    public override void Start() { Starts++; Note(nameof(Start)); WhenStart?.Invoke(this); }
    public override void Update() { Updates++; Note(nameof(Update)); WhenUpdate?.Invoke(this); }
    public override void OnDisable() { Disables++; Note(nameof(OnDisable)); WhenDisable?.Invoke(this); }
    public override void OnPointerDown() { Downs++; Note("Down"); }
    public override void OnPointerUp() { Ups++; Note("Up"); }
    /// <summary>
    /// Noted only, without a counter.
    /// </summary>
    public override void OnPointerHover() => Note("Hover");

    /// <summary>
    /// Without a journal the text is never built, so Owner is not touched.
    /// </summary>
    private void Note(string hook) => journal?.Add($"{Owner.Name}.{hook}");
}
