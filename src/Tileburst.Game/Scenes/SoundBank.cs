using Tileburst.Engine;
using static Tileburst.Game.SoundSynth;

namespace Tileburst.Game;

/// <summary>
/// The game's sounds, synthesized once at start-up: three destroy noises, a noise for every other
/// event of play, a button click, and two looping tracks (menu and play). Every time and every
/// filter is given in seconds or hertz, so the sounds stay the same at any sample rate.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private static readonly Lazy<AudioClip[]> destroy = new(() =>
    [
        Clip("destroy.pop", Pop(660f, 0.16f, 7)),
        Clip("destroy.chime", Pop(880f, 0.22f, 11)),
        Clip("destroy.bloop", Pop(520f, 0.18f, 13)),
    ]);

    private static readonly Lazy<AudioClip> music = new(MakeMusic);
    private static readonly Lazy<AudioClip> menuMusic = new(MakeMenuMusic);
    private static readonly Lazy<AudioClip> swap = new(() => Clip("swap", Glide(420f, 760f, 0.13f, 0.42f)));
    private static readonly Lazy<AudioClip> swapBack = new(MakeSwapBack);
    private static readonly Lazy<AudioClip> refused = new(MakeRefused);
    private static readonly Lazy<AudioClip> bombMade = new(MakeBombMade);
    private static readonly Lazy<AudioClip> rowBomb = new(() => Clip("bomb.row", Zap(1900f, 260f, 0.42f, 17)));
    private static readonly Lazy<AudioClip> columnBomb = new(() => Clip("bomb.column", Zap(240f, 1500f, 0.42f, 19)));
    private static readonly Lazy<AudioClip> colorBomb = new(MakeColorBomb);
    private static readonly Lazy<AudioClip> adjacentBomb = new(MakeBlast);
    private static readonly Lazy<AudioClip> star = new(MakeStar);
    private static readonly Lazy<AudioClip> win = new(MakeWin);
    private static readonly Lazy<AudioClip> lose = new(MakeLose);
    private static readonly Lazy<AudioClip> button = new(MakeButton);

    public static IReadOnlyList<AudioClip> DestroyNoises => destroy.Value;

    public static AudioClip Music => music.Value;
    public static AudioClip MenuMusic => menuMusic.Value;
    public static AudioClip Swap => swap.Value;
    public static AudioClip SwapBack => swapBack.Value;
    public static AudioClip Refused => refused.Value;
    public static AudioClip BombMade => bombMade.Value;
    public static AudioClip RowBomb => rowBomb.Value;
    public static AudioClip ColumnBomb => columnBomb.Value;
    public static AudioClip ColorBomb => colorBomb.Value;
    public static AudioClip AdjacentBomb => adjacentBomb.Value;
    public static AudioClip Star => star.Value;
    public static AudioClip Win => win.Value;
    public static AudioClip Lose => lose.Value;
    public static AudioClip Button => button.Value;

    /// <summary>
    /// Makes every sound now, the two tracks first. Each is otherwise made the first time a scene asks
    /// for it, in the middle of play: the menu's track alone takes about 50 ms, the frame a level's
    /// end panel leads to the menu. Safe beside the scenes' own use: each sound is made once.
    /// </summary>
    public static void MakeAll()
    {
        _ = Music;
        _ = MenuMusic;
        _ = DestroyNoises;
        Lazy<AudioClip>[] noises = [swap, swapBack, refused, bombMade, rowBomb, columnBomb, colorBomb, adjacentBomb, star, win, lose, button];
        foreach (var noise in noises) _ = noise.Value;
    }

    /// <summary>
    /// Puts the scene's sound manager in place: the game's music or the menu's, and a source for
    /// every noise. The menu needs no destroy noises; the game scene gets all of them.
    /// </summary>
    public static SoundManager Author(Scene scene, bool menu)
    {
        var soundObject = scene.CreateObject("Sound Manager");
        AudioSource Source(string name, AudioClip clip, float volume, bool loop = false) =>
            scene.CreateObject(name, soundObject).Add(new AudioSource { Clip = clip, Volume = volume, Loop = loop });

        var manager = new SoundManager
        {
            destroyNoise = menu ? [] : DestroyNoises.Select((clip, i) => Source("Destroy Noise " + (i + 1), clip, 0.7f)).ToArray(),
            backgroundMusic = Source("Music", menu ? MenuMusic : Music, 1f, loop: true),
            buttonNoise = Source("Button Noise", Button, 0.6f),
        };
        if (!menu)
        {
            manager.swapNoise = Source("Swap Noise", Swap, 0.55f);
            manager.swapBackNoise = Source("Swap Back Noise", SwapBack, 0.6f);
            manager.refusedNoise = Source("Refused Noise", Refused, 0.5f);
            manager.bombMadeNoise = Source("Bomb Made Noise", BombMade, 0.7f);
            manager.rowBombNoise = Source("Row Bomb Noise", RowBomb, 0.65f);
            manager.columnBombNoise = Source("Column Bomb Noise", ColumnBomb, 0.65f);
            manager.colorBombNoise = Source("Color Bomb Noise", ColorBomb, 0.75f);
            manager.adjacentBombNoise = Source("Adjacent Bomb Noise", AdjacentBomb, 0.8f);
            manager.starNoise = Source("Star Noise", Star, 0.7f);
            manager.winNoise = Source("Win Noise", Win, 0.8f);
            manager.loseNoise = Source("Lose Noise", Lose, 0.8f);
        }
        soundObject.Add(manager);
        soundObject.Add(new SoundCues());
        return manager;
    }

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    /// <summary>The swap that swings back: a "boing" down and a second, lower knock.</summary>
    private static AudioClip MakeSwapBack()
    {
        var first = Glide(620f, 330f, 0.14f, 0.45f);
        var second = Glide(420f, 250f, 0.14f, 0.38f);
        var samples = new float[(int)(SampleRate * 0.26f)];
        Mix(samples, first, 0);
        Mix(samples, second, (int)(SampleRate * 0.11f));
        return new AudioClip("swap.back", samples, SampleRate);
    }

    /// <summary>A bomb appears: a quick rising arpeggio of bells.</summary>
    private static AudioClip MakeBombMade()
    {
        var samples = new float[(int)(SampleRate * 0.6f)];
        float[] notes = [783.99f, 987.77f, 1174.66f, 1567.98f];
        for (var k = 0; k < notes.Length; k++)
        {
            Mix(samples, Bell(notes[k], 0.35f, 0.3f, 9f), (int)(SampleRate * 0.055f * k));
        }
        return new AudioClip("bomb.made", samples, SampleRate);
    }

    /// <summary>The colour bomb: a shower of sparkling high bells over a soft low swell.</summary>
    private static AudioClip MakeColorBomb()
    {
        var samples = new float[(int)(SampleRate * 0.9f)];
        var random = new System.Random(23);
        float[] scale = [1046.5f, 1318.5f, 1568f, 2093f, 2637f];
        for (var k = 0; k < 14; k++)
        {
            var at = (int)(SampleRate * (0.02f + 0.04f * k + 0.01f * (float)random.NextDouble()));
            Mix(samples, Bell(scale[random.Next(scale.Length)], 0.3f, 0.12f + 0.06f * (float)random.NextDouble(), 14f), at);
        }
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            samples[i] += 0.25f * MathF.Sin(MathF.Tau * 130.81f * t) * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.9f));
        }
        Normalize(samples, 0.6f);
        return new AudioClip("bomb.color", samples, SampleRate);
    }

    /// <summary>The adjacent bomb: a low thump falling in pitch under a burst of rumbling noise.</summary>
    private static AudioClip MakeBlast()
    {
        var n = (int)(SampleRate * 0.65f);
        var samples = new float[n];
        var rumbleNoise = new LowNoise(29, 293f, 0.118f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = 55f + 110f * MathF.Exp(-t * 18f);
            phase += MathF.Tau * f / SampleRate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * 7f);
            var rumble = rumbleNoise.Next() * 2.6f * MathF.Exp(-t * 9f);
            var release = Math.Min(1f, (n - i) / (SampleRate * 0.02f));
            samples[i] = Ramp(i, 0.0018f) * release * (0.7f * thump + 0.5f * rumble);
        }
        Normalize(samples, 0.7f);
        return new AudioClip("bomb.adjacent", samples, SampleRate);
    }

    /// <summary>A star earned: one clear bell with its fifth above.</summary>
    private static AudioClip MakeStar()
    {
        var samples = new float[(int)(SampleRate * 0.8f)];
        Mix(samples, Bell(1318.5f, 0.8f, 0.4f, 5f), 0);
        Mix(samples, Bell(1975.5f, 0.7f, 0.22f, 6f), (int)(SampleRate * 0.07f));
        return new AudioClip("star", samples, SampleRate);
    }

    /// <summary>The win: a bright rising fanfare ending on a held major chord.</summary>
    private static AudioClip MakeWin()
    {
        var samples = new float[(int)(SampleRate * 1.6f)];
        float[] melody = [523.25f, 659.25f, 783.99f];
        for (var k = 0; k < melody.Length; k++)
        {
            Mix(samples, Note(melody[k], 0.16f, 0.32f, 8f), (int)(SampleRate * 0.13f * k));
        }
        var chordAt = (int)(SampleRate * 0.42f);
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
        {
            Mix(samples, Note(f, 1.15f, 0.2f, 2.6f), chordAt);
        }
        Normalize(samples, 0.65f);
        return new AudioClip("win", samples, SampleRate);
    }

    /// <summary>The loss: three slow falling minor notes with a little vibrato.</summary>
    private static AudioClip MakeLose()
    {
        var samples = new float[(int)(SampleRate * 1.5f)];
        float[] melody = [392f, 311.13f, 261.63f];
        for (var k = 0; k < melody.Length; k++)
        {
            var length = k == melody.Length - 1 ? 0.8f : 0.34f;
            Mix(samples, Note(melody[k], length, 0.34f, k == melody.Length - 1 ? 3f : 5f, vibrato: 5.5f), (int)(SampleRate * 0.3f * k));
        }
        Normalize(samples, 0.6f);
        return new AudioClip("lose", samples, SampleRate);
    }

    /// <summary>A button press: a short soft click with a pitched body.</summary>
    private static AudioClip MakeButton()
    {
        var n = (int)(SampleRate * 0.07f);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var body = MathF.Sin(MathF.Tau * 1250f * t) * MathF.Exp(-t * 70f);
            var tick = MathF.Sin(MathF.Tau * 3100f * t) * MathF.Exp(-t * 260f);
            samples[i] = Ramp(i, 0.0005f) * Ramp(n - i, 0.0027f) * (0.4f * body + 0.25f * tick);
        }
        return new AudioClip("button", samples, SampleRate);
    }

    /// <summary>
    /// A swipe the board will not take: a soft low "uh-uh", two quick notes falling a fourth over a
    /// muted knock, quieter and darker than the swap.
    /// </summary>
    private static AudioClip MakeRefused()
    {
        var samples = new float[(int)(SampleRate * 0.18f)];
        Mix(samples, Note(311.13f, 0.075f, 0.5f, 16f), 0);
        Mix(samples, Note(233.08f, 0.1f, 0.5f, 14f), (int)(SampleRate * 0.075f));
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            samples[i] += 0.35f * MathF.Sin(MathF.Tau * (90f + 60f * MathF.Exp(-t * 50f)) * t) * MathF.Exp(-t * 45f) * Ramp(i, 0.002f);
        }
        Normalize(samples, 0.35f);
        return new AudioClip("swipe.refused", samples, SampleRate);
    }

    /// <summary>A gentle eight-bar arpeggio over four chords, about 9.6 s, seamless when looped.</summary>
    private static AudioClip MakeMusic()
    {
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f, 523.25f],
            [220.00f, 261.63f, 329.63f, 440.00f],
            [174.61f, 220.00f, 261.63f, 349.23f],
            [196.00f, 246.94f, 293.66f, 392.00f],
        ];
        const float noteSeconds = 0.3f;
        const int notesPerChord = 8;
        var noteSamples = (int)(SampleRate * noteSeconds);
        var total = noteSamples * notesPerChord * chords.Length;
        var samples = new float[total];
        for (var c = 0; c < chords.Length; c++)
        {
            for (var k = 0; k < notesPerChord; k++)
            {
                var pitch = chords[c][k % 4] * (k >= 4 ? 2f : 1f);
                var bass = chords[c][0] / 2f;
                var start = (c * notesPerChord + k) * noteSamples;
                var lead = new Oscillator(pitch);
                // The pad runs on the track's own clock, so it carries on smoothly from note to note.
                var pad = new Oscillator(bass, (double)start / SampleRate);
                for (var i = 0; i < noteSamples; i++)
                {
                    var t = (float)i / SampleRate;
                    var env = MathF.Exp(-t * 6f) * Ramp(i, 0.009f);
                    // sin x 0.6 + sin 2x 0.1, with sin 2x = 2 sin x cos x.
                    var tone = lead.Sin * (0.6f + 0.2f * lead.Cos);
                    samples[start + i] = 0.22f * (tone * env + 0.25f * pad.Sin);
                    lead.Advance();
                    pad.Advance();
                }
            }
        }
        return new AudioClip("music.theme", samples, SampleRate);
    }

    /// <summary>
    /// The menu's calmer track: slow swelling chords with a music-box melody on top, 12.8 s. Every
    /// voice starts and ends within its chord, so the loop joins without a click.
    /// </summary>
    private static AudioClip MakeMenuMusic()
    {
        float[][] chords =
        [
            [196.00f, 246.94f, 293.66f],
            [164.81f, 196.00f, 246.94f],
            [130.81f, 164.81f, 196.00f],
            [146.83f, 185.00f, 220.00f],
        ];
        float[] melody = [587.33f, 493.88f, 587.33f, 659.25f, 493.88f, 392.00f, 440.00f, 493.88f,
                          392.00f, 329.63f, 392.00f, 440.00f, 369.99f, 440.00f, 587.33f, 493.88f];
        const float chordSeconds = 3.2f;
        var chordSamples = (int)(SampleRate * chordSeconds);
        var samples = new float[chordSamples * chords.Length];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * chordSamples;
            var voices = chords[c].Select(f => new Oscillator(f)).ToArray();
            // Half a sine over the chord: sin(pi u) for u from 0 to 1.
            var swell = new Oscillator(0.5f * SampleRate / chordSamples);
            for (var i = 0; i < chordSamples; i++)
            {
                var pad = 0f;
                for (var v = 0; v < voices.Length; v++)
                {
                    ref var voice = ref voices[v];
                    // sin x + 0.15 sin 2x, with sin 2x = 2 sin x cos x.
                    pad += voice.Sin * (1f + 0.3f * voice.Cos);
                    voice.Advance();
                }
                samples[start + i] = 0.07f * swell.Sin * pad;
                swell.Advance();
            }
        }
        var step = samples.Length / melody.Length;
        for (var k = 0; k < melody.Length; k++)
        {
            Mix(samples, Bell(melody[k], 0.75f, 0.16f, 4.5f), k * step);
        }
        // As loud as the play music, which is heard under the noises of play.
        Normalize(samples, 0.2f);
        return new AudioClip("music.menu", samples, SampleRate);
    }
}
