namespace Tileburst.Engine;

/// <summary>Where audio sources send their sound: a real device, or a recorder for tests.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip at its volume and pitch.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source);
}

/// <summary>One play of a clip, as the recording backend saw it.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, bool Loop, double Time, float Pitch = 1f);

/// <summary>Plays nothing and remembers every play, so tests can see what would have sounded.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly GameClock? clock;
    private readonly List<PlayedSound> played = new();
    private readonly List<PlayedSound> volumeChanges = new();

    public RecordingAudioBackend(GameClock? clock = null) => this.clock = clock;

    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Every change of a playing source's volume, in order (a fade shows as its steps).</summary>
    public IReadOnlyList<PlayedSound> VolumeChanges => volumeChanges;

    public void Play(AudioSource source) =>
        played.Add(new PlayedSound(source.Clip?.Name ?? "", source.Volume, source.Loop, clock?.Now ?? 0, source.Pitch));

    public void Stop(AudioSource source) { }

    public void SetVolume(AudioSource source) =>
        volumeChanges.Add(new PlayedSound(source.Clip?.Name ?? "", source.Volume, source.Loop, clock?.Now ?? 0, source.Pitch));

    public void Clear()
    {
        played.Clear();
        volumeChanges.Clear();
    }
}
