using System.Numerics;

namespace Tileburst.Engine;

/// <summary>
/// Sees the input a host hands the engine, as it is handed and in order, and the start of each frame
/// that takes it in: what a recorder needs to hand the same input to another engine later.
/// </summary>
public interface IInputTap
{
    /// <summary>A frame is about to take in the input reported so far.</summary>
    void FrameStarting();

    /// <summary>The host reported where the pointer is.</summary>
    void Position(Vector2 position, bool isWorld);

    /// <summary>A press or release was queued (repeats of the state already on its way are not).</summary>
    void Button(PointerButtonEvent e);

    void Key(Key key);
}
