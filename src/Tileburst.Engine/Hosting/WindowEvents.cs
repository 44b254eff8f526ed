namespace Tileburst.Engine;

/// <summary>
/// Whether the game's window has the focus and whether it is minimised, as the host last reported
/// them. A host without a window (the tests, the bots, the replays) reports nothing unless a test
/// injects a change, so the window counts as focused and shown.
/// </summary>
public sealed class WindowEvents
{
    public bool Focused { get; private set; } = true;

    public bool Minimised { get; private set; }

    /// <summary>Focused and not minimised: the player is looking at the game.</summary>
    public bool InSight => Focused && !Minimised;

    /// <summary>Raised after the focus or the minimised state changed.</summary>
    public event Action? Changed;

    /// <summary>Raised when <see cref="InSight"/> changes, with its new value.</summary>
    public event Action<bool>? SightChanged;

    /// <summary>The window's state now; the host reports it once a frame, and only changes raise events.</summary>
    public void Report(bool focused, bool minimised)
    {
        if (focused == Focused && minimised == Minimised) return;
        var wasInSight = InSight;
        Focused = focused;
        Minimised = minimised;
        Changed?.Invoke();
        if (InSight != wasInSight) SightChanged?.Invoke(InSight);
    }
}
