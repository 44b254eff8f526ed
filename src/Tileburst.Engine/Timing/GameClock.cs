namespace Tileburst.Engine;

/// <summary>
/// The engine's clock. Time is kept in double seconds and due times are compared with a tolerance far
/// below a frame, so fixed steps add up exactly (30 frames of 1/60 s reach a 0.5 s wait).
/// Game code reads the frame time as a float.
/// </summary>
public sealed class GameClock
{
    /// <summary>Due times within this much of the clock count as reached.</summary>
    public const double Tolerance = 1e-6;

    public double Now { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(double dt)
    {
        Now += dt;
        DeltaTime = (float)dt;
        FrameCount++;
    }

    public bool HasReached(double due) => Now + Tolerance >= due;
}
