using System.Runtime.InteropServices;
using Raylib_cs;
using Tileburst.Engine;

namespace Tileburst.Desktop.Audio;

/// <summary>
/// Plays audio sources through Raylib. Each clip becomes a Raylib sound once, with a few aliases so
/// that quick repeats (a cascade of destroy noises) overlap instead of cutting each other off.
/// Looping sources stream as music, from the clip encoded once as WAV in memory, so loops are seamless.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NoDeviceMessage = "No sound device; playing silently.";
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, (nint Data, int Length)> encoded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Sound> lastVoice = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Music> loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> finished = new();

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; without one, writes one line to the log and returns a silent backend.</summary>
    public static IAudioBackend Open(Log log)
    {
        AlsaErrorSilencer.Install();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        log.Write(NoDeviceMessage);
        return new SilentAudioBackend();
    }

    public void Play(AudioSource source)
    {
        if (source.Clip is not { } clip || clip.Samples.Length == 0) return;
        if (source.Loop)
        {
            StopLoop(source);
            var music = LoadLoop(clip);
            if (!Raylib.IsMusicValid(music)) return;
            Raylib.SetMusicVolume(music, source.Volume);
            Raylib.SetMusicPitch(music, source.Pitch);
            Raylib.PlayMusicStream(music);
            loops[source] = music;
            return;
        }
        var voices = VoicesOf(clip);
        var voice = voices.Next();
        Raylib.SetSoundVolume(voice, source.Volume);
        // Voices are shared by every source of the clip, so each play sets its own pitch.
        Raylib.SetSoundPitch(voice, source.Pitch);
        Raylib.PlaySound(voice);
        lastVoice[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        StopLoop(source);
        if (lastVoice.Remove(source, out var voice)) Raylib.StopSound(voice);
    }

    public void SetVolume(AudioSource source)
    {
        if (loops.TryGetValue(source, out var music)) Raylib.SetMusicVolume(music, source.Volume);
        if (lastVoice.TryGetValue(source, out var voice)) Raylib.SetSoundVolume(voice, source.Volume);
    }

    /// <summary>Keeps music streams fed and forgets sources whose sound has ended; call once a frame.</summary>
    public void Update()
    {
        foreach (var music in loops.Values) Raylib.UpdateMusicStream(music);
        // Sources of unloaded scenes would otherwise stay referenced here for the rest of the run.
        foreach (var (source, voice) in lastVoice)
        {
            if (!Raylib.IsSoundPlaying(voice)) finished.Add(source);
        }
        for (var i = 0; i < finished.Count; i++) lastVoice.Remove(finished[i]);
        finished.Clear();
    }

    private void StopLoop(AudioSource source)
    {
        if (!loops.Remove(source, out var music)) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var voices)) return voices;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = samples };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        voices = new Voices(sound);
        sounds[clip] = voices;
        return voices;
    }

    private Music LoadLoop(AudioClip clip)
    {
        if (!encoded.TryGetValue(clip, out var wav))
        {
            var bytes = WaveFile.Encode(clip.Samples, clip.SampleRate);
            // The stream reads from this memory while it plays, so it lives as long as the backend.
            var data = (nint)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
            wav = (data, bytes.Length);
            encoded[clip] = wav;
        }
        var type = ".wav\0"u8;
        fixed (byte* t = type)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)wav.Data, wav.Length);
            music.Looping = true;
            return music;
        }
    }

    public void Dispose()
    {
        foreach (var music in loops.Values)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }
        loops.Clear();
        foreach (var voices in sounds.Values) voices.Unload();
        sounds.Clear();
        foreach (var (data, _) in encoded.Values) NativeMemory.Free((void*)data);
        encoded.Clear();
        lastVoice.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A clip's sound and its aliases, handed out in turn, a free one first.</summary>
    private sealed class Voices
    {
        private readonly Sound[] all = new Sound[VoicesPerClip];
        private int next;

        public Voices(Sound sound)
        {
            all[0] = sound;
            for (var i = 1; i < all.Length; i++) all[i] = Raylib.LoadSoundAlias(sound);
        }

        public Sound Next()
        {
            for (var i = 0; i < all.Length; i++)
            {
                var candidate = all[(next + i) % all.Length];
                if (Raylib.IsSoundPlaying(candidate)) continue;
                next = (next + i + 1) % all.Length;
                return candidate;
            }
            var oldest = all[next];
            next = (next + 1) % all.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = 1; i < all.Length; i++) Raylib.UnloadSoundAlias(all[i]);
            Raylib.UnloadSound(all[0]);
        }
    }
}
