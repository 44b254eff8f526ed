namespace Tileburst.Desktop.Hosting;

/// <summary>Whether the player can see the window and is using it, read once a frame.</summary>
public readonly record struct WindowActivity(bool Focused, bool Minimised)
{
    public static readonly WindowActivity InUse = new(true, false);

    /// <summary>Minimised or behind another program's window: the loop slows down.</summary>
    public bool InBackground => !Focused || Minimised;
}

/// <summary>
/// The window loop's timing decisions, apart from the window so they can be tested: how long a frame
/// lasts, how much game time each tick advances, and whether a frame is drawn or the last picture
/// stays. Times are seconds on the loop's own clock.
/// </summary>
public sealed class FramePacer
{
    public const double ActiveInterval = 1.0 / 60.0;

    /// <summary>A window out of use still ticks (input, sound, a game that pauses itself), just rarely.</summary>
    public const double BackgroundInterval = 1.0 / 5.0;

    /// <summary>An unchanged picture is drawn again this often anyway, for a window that was covered and shown again.</summary>
    public const double RefreshInterval = 1.0;

    /// <summary>
    /// A picture whose only change is ambient (a resting piece's shine, the hint ring's pulse) is drawn
    /// at most this often: those ease in and out over many frames, while every drawn frame costs about
    /// the same however little changed.
    /// </summary>
    public const double AmbientInterval = 1.0 / 20.0;

    private readonly bool fixedStep;
    private double lastDrawn = double.NegativeInfinity;
    private WindowActivity drawnActivity;

    /// <param name="fixedStep">Every frame advances exactly one 60th of a second and keeps the full rate (screenshots, replays).</param>
    public FramePacer(bool fixedStep) => this.fixedStep = fixedStep;

    /// <summary>Frames drawn and frames that kept the last picture, for --stats.</summary>
    public int Drawn { get; private set; }

    public int Skipped { get; private set; }

    /// <summary>Seconds from one frame's start to the next.</summary>
    public double Interval(WindowActivity activity) => fixedStep || !activity.InBackground ? ActiveInterval : BackgroundInterval;

    /// <summary>
    /// The game time of a frame that took <paramref name="elapsed"/> real seconds, as ticks of at most
    /// <see cref="WindowHost.MaxFrameTime"/>: a slow background frame advances the clock by its real
    /// length in a few ordinary steps, while a stall beyond the frame's planned length is cut.
    /// </summary>
    public (int Count, double Step) Ticks(double elapsed, WindowActivity activity)
    {
        if (fixedStep) return (1, ActiveInterval);
        var limit = activity.InBackground && !fixedStep ? BackgroundInterval + WindowHost.MaxFrameTime : WindowHost.MaxFrameTime;
        var dt = Math.Clamp(elapsed, 0.0, limit);
        var count = Math.Max(1, (int)Math.Ceiling(dt / WindowHost.MaxFrameTime - 1e-9));
        return (count, dt / count);
    }

    /// <summary>
    /// Whether to draw this frame: when the picture changed, the window changed (size, full screen),
    /// it came into or out of use, or the last drawing is <see cref="RefreshInterval"/> old. A picture
    /// that changed <paramref name="onlyAmbient"/> waits until the last drawing is <see cref="AmbientInterval"/>
    /// old (half a frame early counts: frames start on a beat of their own). A minimised window shows
    /// nothing, so it draws nothing until it is shown again.
    /// </summary>
    public bool ShouldDraw(double now, bool pictureChanged, bool windowChanged, WindowActivity activity, bool onlyAmbient = false)
    {
        if (activity.Minimised) return false;
        if (windowChanged || activity != drawnActivity || now - lastDrawn >= RefreshInterval) return true;
        if (!pictureChanged) return false;
        return !onlyAmbient || now - lastDrawn >= AmbientInterval - ActiveInterval * 0.5;
    }

    /// <summary>Notes the frame's outcome: drawn at <paramref name="now"/> with this activity, or skipped.</summary>
    public void Record(bool drawn, double now, WindowActivity activity)
    {
        if (!drawn)
        {
            Skipped++;
            return;
        }
        Drawn++;
        lastDrawn = now;
        drawnActivity = activity;
    }

    /// <summary>
    /// Sleeps until <paramref name="until"/> on <paramref name="clock"/> without spinning: the thread
    /// sleeps whole milliseconds and the frame may start up to one early (the real frame time is
    /// measured, so the game's clock stays exact).
    /// </summary>
    public static void SleepUntil(Func<double> clock, double until)
    {
        var ms = (int)((until - clock()) * 1000.0);
        if (ms > 0) Thread.Sleep(ms);
    }
}
