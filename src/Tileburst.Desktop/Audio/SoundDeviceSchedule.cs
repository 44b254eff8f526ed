namespace Tileburst.Desktop.Audio;

/// <summary>Where the sound device stands: shut while nothing sounds, open, or given up on for the run.</summary>
public enum SoundDeviceState
{
    Closed,
    Open,
    Unusable,
}

/// <summary>What the backend should do with the device after a frame's look at it.</summary>
public enum SoundDeviceVerdict
{
    Keep,
    CloseForSilence,
    CloseForGood,
}

/// <summary>
/// Decides when the sound device is open. For as long as it is open, the sound library's mixer runs on a
/// thread of its own and mixes silence when nothing plays; on a device that does not keep time (ALSA's
/// null device takes samples as fast as they are made) that thread spins a whole core. So the device
/// shuts after a stretch of silence and opens again for the next sound, and a device caught taking sound
/// much faster than it could play it is shut for the rest of the run.
/// </summary>
public sealed class SoundDeviceSchedule
{
    /// <summary>
    /// Silence this long shuts the device: long enough that a player thinking over a move does not pay
    /// for a reopen at every swap, short enough that an idle menu with the music off soon costs nothing.
    /// </summary>
    public const double SilenceBeforeClose = 5.0;

    /// <summary>A device that plays in time takes sound at the pace of the clock...</summary>
    public const double MaxPace = 2.0;

    /// <summary>...after a first fill of its buffer, which is well under this many seconds of sound.</summary>
    public const double FirstFillSeconds = 1.0;

    private readonly Func<double> clock;
    private double openedAt;
    private double lastHeard;

    /// <param name="clock">Seconds from any start, rising.</param>
    public SoundDeviceSchedule(Func<double> clock) => this.clock = clock;

    public SoundDeviceState State { get; private set; } = SoundDeviceState.Closed;

    /// <summary>Whether a sound that wants to be heard now must open the device first.</summary>
    public bool MustOpen => State == SoundDeviceState.Closed;

    public void Opened()
    {
        State = SoundDeviceState.Open;
        openedAt = lastHeard = clock();
    }

    /// <summary>The device would not open: the run plays silently from here on.</summary>
    public void OpenFailed() => State = SoundDeviceState.Unusable;

    /// <summary>A sound started: the silence, if any, ends now.</summary>
    public void Heard() => lastHeard = clock();

    /// <summary>
    /// Once a frame while the device is open: whether anything can be heard now, and how many seconds
    /// of sound the device has taken since it opened.
    /// </summary>
    public SoundDeviceVerdict Check(bool audible, double secondsTaken)
    {
        if (State != SoundDeviceState.Open) return SoundDeviceVerdict.Keep;
        var now = clock();
        if (secondsTaken > FirstFillSeconds + MaxPace * (now - openedAt))
        {
            State = SoundDeviceState.Unusable;
            return SoundDeviceVerdict.CloseForGood;
        }
        if (audible) lastHeard = now;
        if (now - lastHeard < SilenceBeforeClose) return SoundDeviceVerdict.Keep;
        State = SoundDeviceState.Closed;
        return SoundDeviceVerdict.CloseForSilence;
    }
}
