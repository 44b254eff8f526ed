namespace Tileburst.Engine;

/// <summary>The keys the game plays with.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    Space,
    Enter,
    Tab,

    /// <summary>Shift and Tab together: the previous control.</summary>
    BackTab,
    Escape,

    /// <summary>The number keys 1 to 9 of the main row or the keypad.</summary>
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,

    /// <summary>Ctrl+Z, Ctrl+Y (or Ctrl+Shift+Z) and Ctrl+S, as one press each.</summary>
    Undo,
    Redo,
    Save,

    /// <summary>A gamepad's B: let go of a picked-up piece, or close a panel or go back, never pausing.</summary>
    Back,

    /// <summary>A gamepad's Start: pause a level in play, or resume it.</summary>
    Pause,
}

/// <summary>
/// Key presses for the current frame. A host reports every press as it comes, in order; the frame
/// latches them all, so two presses between two frames are both seen, in the order they came.
/// </summary>
public sealed class KeyboardInput
{
    private readonly List<Key> pending = new();
    private readonly List<Key> pressed = new();

    /// <summary>The presses of this frame, oldest first.</summary>
    public IReadOnlyList<Key> Pressed => pressed;

    public bool GetKeyDown(Key key) => pressed.Contains(key);

    /// <summary>Sees every press as it comes (a replay recorder); null when nothing listens.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Reports a press; it belongs to the next frame.</summary>
    public void Press(Key key)
    {
        pending.Add(key);
        Tap?.Key(key);
    }

    internal void BeginFrame()
    {
        pressed.Clear();
        pressed.AddRange(pending);
        pending.Clear();
    }
}
