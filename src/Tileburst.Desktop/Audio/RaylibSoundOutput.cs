using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tileburst.Engine;

namespace Tileburst.Desktop.Audio;

/// <summary>
/// Raylib's sound device. A silent stream plays beside the game's sounds for as long as the device is
/// open; the mixer asks it for every stretch of sound it sends to the device, which tells how fast the
/// device really takes sound.
/// </summary>
public sealed unsafe class RaylibSoundOutput : ISoundOutput
{
    private const int ProbeRate = 44100;

    // Written on the mixer's thread, read on the game's.
    private static long probeFrames;

    private readonly Dictionary<int, Sound> sounds = new();
    private readonly HashSet<int> aliases = new();
    private readonly Dictionary<int, Music> musics = new();
    private readonly Dictionary<AudioClip, (nint Data, int Length)> encoded = new(ReferenceEqualityComparer.Instance);
    private AudioStream probe;
    private bool open;
    private int nextId;

    public bool Open()
    {
        if (open) return true;
        AlsaErrorSilencer.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return false;
        open = true;
        Interlocked.Exchange(ref probeFrames, 0);
        probe = Raylib.LoadAudioStream(ProbeRate, 32, 1);
        Raylib.SetAudioStreamCallback(probe, &FillProbe);
        Raylib.PlayAudioStream(probe);
        return true;
    }

    public double SecondsTaken => Interlocked.Read(ref probeFrames) / (double)ProbeRate;

    public void Close()
    {
        if (!open) return;
        foreach (var music in musics.Values)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        musics.Clear();
        // Aliases share their sound's samples, so they go first.
        foreach (var id in aliases) Raylib.UnloadSoundAlias(sounds[id]);
        foreach (var (id, sound) in sounds)
        {
            if (!aliases.Contains(id)) Raylib.UnloadSound(sound);
        }
        sounds.Clear();
        aliases.Clear();
        Raylib.UnloadAudioStream(probe);
        Raylib.CloseAudioDevice();
        open = false;
    }

    public int LoadSound(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            return Add(Raylib.LoadSoundFromWave(wave));
        }
    }

    public int LoadAlias(int sound)
    {
        var id = Add(Raylib.LoadSoundAlias(sounds[sound]));
        aliases.Add(id);
        return id;
    }

    public void PlaySound(int sound, float volume, float pitch)
    {
        var s = sounds[sound];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void StopSound(int sound) => Raylib.StopSound(sounds[sound]);

    public void SetSoundVolume(int sound, float volume) => Raylib.SetSoundVolume(sounds[sound], volume);

    public bool IsSoundPlaying(int sound) => Raylib.IsSoundPlaying(sounds[sound]);

    public int? LoadMusic(AudioClip clip)
    {
        if (!encoded.TryGetValue(clip, out var wav))
        {
            var bytes = WaveFile.Encode(clip.Samples, clip.SampleRate);
            // A stream reads from this memory while it plays, and the clip may play again after the
            // device reopens, so it lives as long as the output.
            var data = (nint)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
            wav = (data, bytes.Length);
            encoded[clip] = wav;
        }
        var type = ".wav\0"u8;
        fixed (byte* t = type)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)wav.Data, wav.Length);
            if (!Raylib.IsMusicValid(music)) return null;
            music.Looping = true;
            var id = ++nextId;
            musics[id] = music;
            return id;
        }
    }

    public void PlayMusic(int music, float volume, float pitch, double from)
    {
        var m = musics[music];
        Raylib.SetMusicVolume(m, volume);
        Raylib.SetMusicPitch(m, pitch);
        if (from > 0) Raylib.SeekMusicStream(m, (float)from);
        Raylib.PlayMusicStream(m);
    }

    public void SetMusicVolume(int music, float volume) => Raylib.SetMusicVolume(musics[music], volume);

    public double MusicPosition(int music) => Raylib.GetMusicTimePlayed(musics[music]);

    public void UpdateMusic(int music) => Raylib.UpdateMusicStream(musics[music]);

    public void UnloadMusic(int music)
    {
        if (!musics.Remove(music, out var m)) return;
        Raylib.StopMusicStream(m);
        Raylib.UnloadMusicStream(m);
    }

    public void Dispose()
    {
        Close();
        foreach (var (data, _) in encoded.Values) NativeMemory.Free((void*)data);
        encoded.Clear();
    }

    private int Add(Sound sound)
    {
        var id = ++nextId;
        sounds[id] = sound;
        return id;
    }

    /// <summary>Silence, on the mixer's thread, counting what was asked for.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillProbe(void* buffer, uint frames)
    {
        new Span<float>(buffer, (int)frames).Clear();
        Interlocked.Add(ref probeFrames, frames);
    }
}
