using System.Diagnostics;
using Tileburst.Engine;

namespace Tileburst.Desktop.Audio;

/// <summary>
/// Plays audio sources on the sound device. Each clip becomes a sound once per opening of the device,
/// with a few aliases so that quick repeats (a cascade of destroy noises) overlap instead of cutting
/// each other off. Looping sources stream as music, from the clip encoded once as WAV in memory, so
/// loops are seamless. The device is open only while something can be heard (see
/// <see cref="SoundDeviceSchedule"/>); a loop left running unheard, such as music switched off, keeps
/// its place in time while the device is shut and goes on from there when it opens again.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NoDeviceMessage = "No sound device; playing silently.";
    public const string NoTimeMessage = "The sound device does not keep time; playing silently.";
    private const int VoicesPerClip = 4;

    private readonly ISoundOutput output;
    private readonly Func<double> clock;
    private readonly Log log;
    private readonly SoundDeviceSchedule schedule;
    private readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, int> lastVoice = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Loop> loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> finished = new();

    private RaylibAudioBackend(ISoundOutput output, Func<double> clock, Log log)
    {
        this.output = output;
        this.clock = clock;
        this.log = log;
        schedule = new SoundDeviceSchedule(clock);
    }

    /// <summary>Opens raylib's sound device; without one, writes one line to the log and returns a silent backend.</summary>
    public static IAudioBackend Open(Log log)
    {
        var time = Stopwatch.StartNew();
        return Open(new RaylibSoundOutput(), () => time.Elapsed.TotalSeconds, log);
    }

    /// <summary>
    /// Opens the device at once, so that a machine without one is known (and said) at start, and so
    /// that the first scene's music finds it open.
    /// </summary>
    public static IAudioBackend Open(ISoundOutput output, Func<double> clock, Log log)
    {
        var backend = new RaylibAudioBackend(output, clock, log);
        if (backend.Wake()) return backend;
        output.Dispose();
        return new SilentAudioBackend();
    }

    public void Play(AudioSource source)
    {
        if (source.Clip is not { } clip || clip.Samples.Length == 0) return;
        if (schedule.State == SoundDeviceState.Unusable) return;
        if (source.Loop)
        {
            StopLoop(source);
            var loop = new Loop(clip, source.Volume, source.Pitch, clock());
            loops[source] = loop;
            // A loop that cannot be heard does not open the device; it keeps time until it can.
            if (loop.Volume > 0) Wake();
            if (schedule.State == SoundDeviceState.Open) Start(loop);
            return;
        }
        if (!Wake()) return;
        var voice = VoicesOf(clip).Next(output);
        // Voices are shared by every source of the clip, so each play sets its own pitch.
        output.PlaySound(voice, source.Volume, source.Pitch);
        lastVoice[source] = voice;
        schedule.Heard();
    }

    public void Stop(AudioSource source)
    {
        StopLoop(source);
        if (lastVoice.Remove(source, out var voice)) output.StopSound(voice);
    }

    public void SetVolume(AudioSource source)
    {
        if (loops.TryGetValue(source, out var loop))
        {
            loop.Volume = source.Volume;
            if (loop.Music is { } music) output.SetMusicVolume(music, loop.Volume);
            else if (loop.Volume > 0) Wake();
        }
        if (lastVoice.TryGetValue(source, out var voice)) output.SetSoundVolume(voice, source.Volume);
    }

    /// <summary>
    /// Keeps music streams fed, forgets sources whose sound has ended, and shuts the device when it has
    /// been silent for a while or does not keep time; call once a frame.
    /// </summary>
    public void Update()
    {
        if (schedule.State != SoundDeviceState.Open) return;
        foreach (var loop in loops.Values)
        {
            if (loop.Music is { } music) output.UpdateMusic(music);
        }
        // Sources of unloaded scenes would otherwise stay referenced here for the rest of the run.
        foreach (var (source, voice) in lastVoice)
        {
            if (!output.IsSoundPlaying(voice)) finished.Add(source);
        }
        for (var i = 0; i < finished.Count; i++) lastVoice.Remove(finished[i]);
        finished.Clear();
        switch (schedule.Check(Audible(), output.SecondsTaken))
        {
            case SoundDeviceVerdict.CloseForSilence:
                Shut();
                break;
            case SoundDeviceVerdict.CloseForGood:
                Shut();
                loops.Clear();
                log.Write(NoTimeMessage);
                break;
        }
    }

    public void Dispose()
    {
        sounds.Clear();
        lastVoice.Clear();
        loops.Clear();
        output.Dispose();
    }

    /// <summary>Opens the device if it is shut; whether it is open now.</summary>
    private bool Wake()
    {
        if (schedule.MustOpen)
        {
            if (output.Open())
            {
                schedule.Opened();
                foreach (var loop in loops.Values) Start(loop);
            }
            else
            {
                schedule.OpenFailed();
                loops.Clear();
                log.Write(NoDeviceMessage);
            }
        }
        return schedule.State == SoundDeviceState.Open;
    }

    private bool Audible()
    {
        if (lastVoice.Count > 0) return true;
        foreach (var loop in loops.Values)
        {
            if (loop.Music is not null && loop.Volume > 0) return true;
        }
        // A voice whose source has since played another one may still be sounding.
        foreach (var voices in sounds.Values)
        {
            if (voices.AnyPlaying(output)) return true;
        }
        return false;
    }

    /// <summary>Everything loaded on the device goes with it; the loops remember where they were.</summary>
    private void Shut()
    {
        var now = clock();
        foreach (var loop in loops.Values)
        {
            if (loop.Music is not { } music) continue;
            loop.Hold(output.MusicPosition(music), now);
            loop.Music = null;
        }
        sounds.Clear();
        lastVoice.Clear();
        output.Close();
    }

    private void Start(Loop loop)
    {
        if (loop.Music is not null || loop.Failed) return;
        // Where it stands before loading, which takes a moment the first time.
        var from = loop.PositionAt(clock());
        loop.Music = output.LoadMusic(loop.Clip);
        if (loop.Music is not { } music)
        {
            loop.Failed = true;
            return;
        }
        output.PlayMusic(music, loop.Volume, loop.Pitch, from);
    }

    private void StopLoop(AudioSource source)
    {
        if (loops.Remove(source, out var loop) && loop.Music is { } music) output.UnloadMusic(music);
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var voices)) return voices;
        voices = new Voices(output, output.LoadSound(clip));
        sounds[clip] = voices;
        return voices;
    }

    /// <summary>A looping source: its music while the device is open, its place in time while it is shut.</summary>
    private sealed class Loop(AudioClip clip, float volume, float pitch, double startedAt)
    {
        private double heldPosition;
        private double heldAt = startedAt;

        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; } = volume;
        public float Pitch { get; } = pitch;
        public int? Music { get; set; }
        public bool Failed { get; set; }

        public void Hold(double position, double at)
        {
            heldPosition = position;
            heldAt = at;
        }

        /// <summary>How far into the clip the loop would be now, had it been playing all along.</summary>
        public double PositionAt(double now)
        {
            var length = Clip.LengthSeconds;
            return length <= 0 ? 0 : (heldPosition + Math.Max(0, now - heldAt) * Pitch) % length;
        }
    }

    /// <summary>A clip's sound and its aliases, handed out in turn, a free one first.</summary>
    private sealed class Voices
    {
        private readonly int[] all = new int[VoicesPerClip];
        private int next;

        public Voices(ISoundOutput output, int sound)
        {
            all[0] = sound;
            for (var i = 1; i < all.Length; i++) all[i] = output.LoadAlias(sound);
        }

        public int Next(ISoundOutput output)
        {
            for (var i = 0; i < all.Length; i++)
            {
                var candidate = all[(next + i) % all.Length];
                if (output.IsSoundPlaying(candidate)) continue;
                next = (next + i + 1) % all.Length;
                return candidate;
            }
            var oldest = all[next];
            next = (next + 1) % all.Length;
            return oldest;
        }

        public bool AnyPlaying(ISoundOutput output)
        {
            foreach (var voice in all)
            {
                if (output.IsSoundPlaying(voice)) return true;
            }
            return false;
        }
    }
}
