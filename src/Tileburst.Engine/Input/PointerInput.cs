using System.Numerics;

namespace Tileburst.Engine;

/// <summary>
/// Pointer state for the current frame. A host feeds it before each frame, either with a position on
/// the canvas (the desktop window, letterboxed to the reference resolution) or with a world position
/// (the headless host); the other form is derived through the main camera.
/// </summary>
public sealed class PointerInput
{
    public const int ButtonCount = 2;

    private readonly bool[] held = new bool[ButtonCount];
    private readonly bool[] wasHeld = new bool[ButtonCount];
    private readonly bool[] pendingHeld = new bool[ButtonCount];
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
    }

    public void SetWorldPosition(Vector2 world)
    {
        pendingWorld = world;
        pendingIsWorld = true;
        hasPosition = true;
    }

    public void SetButton(int button, bool down) => pendingHeld[button] = down;

    /// <summary>Latches the host's reports into this frame's state.</summary>
    internal void BeginFrame()
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            wasHeld[i] = held[i];
            held[i] = pendingHeld[i];
        }
        var camera = engine.MainCamera;
        if (pendingIsWorld)
        {
            WorldPosition = pendingWorld;
            CanvasPosition = camera is null ? pendingWorld : camera.WorldToCanvas(pendingWorld);
        }
        else
        {
            CanvasPosition = pendingCanvas;
            WorldPosition = camera is null ? pendingCanvas : camera.CanvasToWorld(pendingCanvas);
        }
    }
}
