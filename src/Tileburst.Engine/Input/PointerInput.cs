using System.Numerics;

namespace Tileburst.Engine;

/// <summary>A press or release as the host saw it, with where the pointer was (canvas or world units).</summary>
public readonly record struct PointerButtonEvent(int Button, bool Down, Vector2 Position, bool IsWorld);

/// <summary>
/// Pointer state for the current frame. A host feeds it before each frame, either with a position on
/// the canvas (the desktop window, letterboxed to the reference resolution) or with a world position
/// (the headless host); the other form is derived through the main camera.
/// Presses and releases wait in an ordered queue, so a quick click whose press and release both fall
/// between two frames is still seen: each frame takes events up to the second change of one button,
/// and the rest follow in the next frames.
/// </summary>
public sealed class PointerInput
{
    public const int ButtonCount = 2;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] wasHeld = new bool[ButtonCount];
    private readonly bool[] reported = new bool[ButtonCount];
    private readonly bool[] changed = new bool[ButtonCount];
    private readonly Queue<PointerButtonEvent> events = new();
    private readonly GameEngine engine;
    private Vector2 pendingCanvas;
    private Vector2 pendingWorld;
    private bool pendingIsWorld;
    private bool hasPosition;

    internal PointerInput(GameEngine engine) => this.engine = engine;

    /// <summary>Pointer position on the canvas (reference pixels, origin top-left, y down).</summary>
    public Vector2 CanvasPosition { get; private set; }

    /// <summary>Pointer position in world units through the main camera.</summary>
    public Vector2 WorldPosition { get; private set; }

    /// <summary>False until a host has reported any pointer position.</summary>
    public bool HasPosition => hasPosition;

    /// <summary>Sees every report as it comes (a replay recorder); null when nothing listens.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Presses and releases reported but not yet seen by a frame.</summary>
    public int PendingEvents => events.Count;

    public bool GetButton(int button) => held[button];
    public bool GetButtonDown(int button) => held[button] && !wasHeld[button];
    public bool GetButtonUp(int button) => !held[button] && wasHeld[button];

    /// <summary>Whether any button went down or up in this frame.</summary>
    public bool AnyButtonChanged
    {
        get
        {
            for (var i = 0; i < ButtonCount; i++)
            {
                if (held[i] != wasHeld[i]) return true;
            }
            return false;
        }
    }

    public void SetCanvasPosition(Vector2 canvas)
    {
        pendingCanvas = canvas;
        pendingIsWorld = false;
        hasPosition = true;
        Tap?.Position(canvas, false);
    }

    public void SetWorldPosition(Vector2 world)
    {
        pendingWorld = world;
        pendingIsWorld = true;
        hasPosition = true;
        Tap?.Position(world, true);
    }

    /// <summary>
    /// Reports whether a button is held, at the position last reported. A change from the last report
    /// (or the last queued event) queues a press or release; the same state again queues nothing.
    /// </summary>
    public void SetButton(int button, bool down)
    {
        if (reported[button] == down) return;
        Push(new PointerButtonEvent(button, down, pendingIsWorld ? pendingWorld : pendingCanvas, pendingIsWorld));
    }

    /// <summary>Queues a press or release that happened at a canvas position.</summary>
    public void PushCanvasEvent(int button, bool down, Vector2 canvas) => Push(new PointerButtonEvent(button, down, canvas, false));

    /// <summary>Queues a press or release that happened at a world position.</summary>
    public void PushWorldEvent(int button, bool down, Vector2 world) => Push(new PointerButtonEvent(button, down, world, true));

    private void Push(PointerButtonEvent e)
    {
        if ((uint)e.Button >= ButtonCount) return;
        // A repeat of the state already on its way (a release the host saw twice) is no event.
        if (reported[e.Button] == e.Down) return;
        reported[e.Button] = e.Down;
        events.Enqueue(e);
        hasPosition = true;
        Tap?.Button(e);
    }

    /// <summary>Latches queued events into this frame's state: in order, at most one change per button.</summary>
    internal void BeginFrame()
    {
        Tap?.FrameStarting();
        Array.Copy(held, wasHeld, ButtonCount);
        Array.Clear(changed);
        var consumed = false;
        var at = default(PointerButtonEvent);
        while (events.TryPeek(out var e) && !changed[e.Button])
        {
            events.Dequeue();
            held[e.Button] = e.Down;
            changed[e.Button] = true;
            consumed = true;
            at = e;
        }
        // A frame that takes a press or release sees the pointer where it happened, so a release
        // reported with the pointer already elsewhere still lands on what it was released over.
        if (consumed) Latch(at.Position, at.IsWorld);
        else Latch(pendingIsWorld ? pendingWorld : pendingCanvas, pendingIsWorld);
    }

    private void Latch(Vector2 position, bool isWorld)
    {
        var camera = engine.MainCamera;
        if (isWorld)
        {
            WorldPosition = position;
            CanvasPosition = camera is null ? position : camera.WorldToCanvas(position);
        }
        else
        {
            CanvasPosition = position;
            WorldPosition = camera is null ? position : camera.CanvasToWorld(position);
        }
    }
}
