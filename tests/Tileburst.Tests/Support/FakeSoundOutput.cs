using Tileburst.Desktop.Audio;
using Tileburst.Engine;

namespace Tileburst.Tests.Support;

/// <summary>
/// A sound device on the test's clock: it takes sound at a chosen pace, sounds end when their clip has
/// played, and music runs from where it was started. A number used after the device shut (which would
/// be a dangling pointer in raylib) throws, as does loading anything while it is shut.
/// </summary>
internal sealed class FakeSoundOutput(Func<double> clock, bool hasDevice = true, double pace = 1) : IDisposable, ISoundOutput
{
    /// <summary>What a real device takes at once when it opens: its buffer's first fill.</summary>
    private const double FirstFill = 0.2;

    private readonly Dictionary<int, AudioClip> sounds = new();
    private readonly Dictionary<int, double> playingUntil = new();
    private readonly Dictionary<int, Music> musics = new();
    private double openedAt;
    private int nextId;

    public bool IsOpen { get; private set; }
    public int Opens { get; private set; }
    public bool Disposed { get; private set; }

    /// <summary>Every sound started, with the clock's time then.</summary>
    public List<(string Clip, double At)> Played { get; } = new();

    public int Loaded => sounds.Count + musics.Count;

    /// <summary>The clip names of the music streams loaded now.</summary>
    public IEnumerable<string> LoadedMusic => musics.Values.Select(m => m.Clip.Name);

    public Music? PlayingMusic(string clip) => musics.Values.SingleOrDefault(m => m.Clip.Name == clip && m.StartedAt is not null);

    public bool Open()
    {
        if (!hasDevice) return false;
        Assert.False(IsOpen, "opened twice");
        IsOpen = true;
        Opens++;
        openedAt = clock();
        return true;
    }

    public void Close()
    {
        if (!IsOpen) return;
        sounds.Clear();
        playingUntil.Clear();
        musics.Clear();
        IsOpen = false;
    }

    public double SecondsTaken => IsOpen ? FirstFill + pace * (clock() - openedAt) : 0;

    public int LoadSound(AudioClip clip)
    {
        RequireOpen();
        sounds[++nextId] = clip;
        return nextId;
    }

    public int LoadAlias(int sound) => LoadSound(Clip(sound));

    public void PlaySound(int sound, float volume, float pitch)
    {
        var clip = Clip(sound);
        playingUntil[sound] = clock() + clip.LengthSeconds / pitch;
        Played.Add((clip.Name, clock()));
    }

    public void StopSound(int sound)
    {
        Clip(sound);
        playingUntil.Remove(sound);
    }

    public void SetSoundVolume(int sound, float volume) => Clip(sound);

    public bool IsSoundPlaying(int sound)
    {
        Clip(sound);
        return playingUntil.TryGetValue(sound, out var until) && clock() < until;
    }

    public int? LoadMusic(AudioClip clip)
    {
        RequireOpen();
        musics[++nextId] = new Music(clip);
        return nextId;
    }

    public void PlayMusic(int music, float volume, float pitch, double from)
    {
        var m = MusicOf(music);
        m.Volume = volume;
        m.Pitch = pitch;
        m.From = from;
        m.StartedAt = clock();
        Played.Add((m.Clip.Name, clock()));
    }

    public void SetMusicVolume(int music, float volume) => MusicOf(music).Volume = volume;

    public double MusicPosition(int music) => MusicOf(music).PositionAt(clock());

    public void UpdateMusic(int music) => MusicOf(music);

    public void UnloadMusic(int music) => Assert.True(musics.Remove(music), "unloaded a music that is not loaded");

    public void Dispose()
    {
        Close();
        Disposed = true;
    }

    private void RequireOpen() => Assert.True(IsOpen, "loaded onto a shut device");

    private AudioClip Clip(int sound) => sounds.TryGetValue(sound, out var clip) ? clip : throw new InvalidOperationException($"sound {sound} is not loaded");

    private Music MusicOf(int music) => musics.TryGetValue(music, out var m) ? m : throw new InvalidOperationException($"music {music} is not loaded");

    internal sealed class Music(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; }
        public float Pitch { get; set; } = 1;
        public double From { get; set; }
        public double? StartedAt { get; set; }

        public double PositionAt(double now) => StartedAt is { } at ? (From + (now - at) * Pitch) % Clip.LengthSeconds : From;
    }
}
