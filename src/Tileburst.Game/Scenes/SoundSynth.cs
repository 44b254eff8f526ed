namespace Tileburst.Game;

/// <summary>
/// The building blocks of the game's sounds: tones, glides, bells, filtered noise, envelopes and
/// mixing. Each gives plain samples at <see cref="SoundBank.SampleRate"/>; <see cref="SoundBank"/>
/// puts them together into the clips.
/// </summary>
internal static class SoundSynth
{
    private const int SampleRate = SoundBank.SampleRate;

    /// <summary>A short bright pop: a falling sine with a harmonic and a touch of noise, fast decay.</summary>
    public static float[] Pop(float pitch, float seconds, int seed)
    {
        var n = (int)(SampleRate * seconds);
        var samples = new float[n];
        var noise = new System.Random(seed);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var envelope = MathF.Exp(-t * 22f) * Ramp(i, 0.0027f);
            var f = pitch * (1f + 0.6f * MathF.Exp(-t * 40f));
            var tone = MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2f * f * t);
            var hiss = (float)(noise.NextDouble() * 2 - 1) * 0.15f * MathF.Exp(-t * 80f);
            samples[i] = 0.45f * envelope * (tone + hiss);
        }
        return samples;
    }

    /// <summary>A soft slide between two pitches (the swap's "swish"), sine with a little octave.</summary>
    public static float[] Glide(float from, float to, float seconds, float level)
    {
        var n = (int)(SampleRate * seconds);
        var samples = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / n;
            var f = from + (to - from) * (1f - (1f - u) * (1f - u));
            phase += MathF.Tau * f / SampleRate;
            var envelope = Ramp(i, 0.0054f) * (1f - u) * (1f - u);
            samples[i] = level * envelope * (MathF.Sin(phase) + 0.2f * MathF.Sin(2f * phase));
        }
        return samples;
    }

    /// <summary>A line bomb: a laser sweep (square-ish tone gliding between two pitches) over a hiss.</summary>
    public static float[] Zap(float from, float to, float seconds, int seed)
    {
        var n = (int)(SampleRate * seconds);
        var samples = new float[n];
        var hiss = new LowNoise(seed, 570f, 0.164f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = (float)i / n;
            var f = from * MathF.Pow(to / from, u);
            phase += MathF.Tau * f / SampleRate;
            // A soft square: a sine pushed through tanh.
            var tone = MathF.Tanh(2.5f * MathF.Sin(phase)) * 0.6f;
            var envelope = Ramp(i, 0.0036f) * MathF.Pow(1f - u, 1.6f);
            samples[i] = 0.42f * envelope * (tone + 0.5f * hiss.Next());
        }
        return samples;
    }

    /// <summary>A bell: a sine with an inharmonic partial, exponential decay.</summary>
    public static float[] Bell(float pitch, float seconds, float level, float decay)
    {
        var n = (int)(SampleRate * seconds);
        var samples = new float[n];
        var tone = new Oscillator(pitch);
        var partial = new Oscillator(pitch * 2.76f);
        // The two decays, exp(-t decay) and exp(-6 t), as a factor per sample.
        var fade = 1.0;
        var fadeStep = Math.Exp(-decay / (double)SampleRate);
        var partialFade = 1.0;
        var partialFadeStep = Math.Exp(-6.0 / SampleRate);
        for (var i = 0; i < n; i++)
        {
            var release = Math.Min(1f, (n - i) / (SampleRate * 0.01f));
            var envelope = Ramp(i, 0.0018f) * (float)fade * release;
            samples[i] = level * envelope * (tone.Sin + 0.3f * partial.Sin * (float)partialFade);
            tone.Advance();
            partial.Advance();
            fade *= fadeStep;
            partialFade *= partialFadeStep;
        }
        return samples;
    }

    /// <summary>A soft tone with a few harmonics, a short attack and a release at its end.</summary>
    public static float[] Note(float pitch, float seconds, float level, float decay, float vibrato = 0f)
    {
        var n = (int)(SampleRate * seconds);
        var samples = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = pitch * (1f + (vibrato > 0f ? 0.006f * MathF.Sin(MathF.Tau * vibrato * t) : 0f));
            phase += MathF.Tau * f / SampleRate;
            var release = Math.Min(1f, (n - i) / (SampleRate * 0.04f));
            var envelope = Ramp(i, 0.0068f) * MathF.Exp(-t * decay) * release;
            // sin 2x and sin 3x from sin x and cos x: one call a sample instead of three.
            var (sin, cos) = MathF.SinCos(phase);
            samples[i] = level * envelope * (sin + 0.6f * sin * cos + 0.12f * (3f * sin - 4f * sin * sin * sin));
        }
        return samples;
    }

    /// <summary>0 to 1 over the first <paramref name="seconds"/> of a sound (or, given the samples left, its last).</summary>
    public static float Ramp(int samples, float seconds) => Math.Min(1f, samples / (SampleRate * seconds));

    /// <summary>
    /// White noise through a one-pole low-pass with its cutoff in hertz, scaled to a set RMS level, so
    /// a rumble or a hiss sounds the same at any sample rate.
    /// </summary>
    public struct LowNoise
    {
        private readonly System.Random random;
        private readonly float a;
        private readonly float gain;
        private float value;

        public LowNoise(int seed, float cutoff, float rms)
        {
            random = new System.Random(seed);
            a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            // Uniform noise in [-1, 1] has an RMS of 1/sqrt(3); the filter keeps a/(2 - a) of its power.
            gain = rms * MathF.Sqrt(3f * (2f - a) / a);
            value = 0f;
        }

        public float Next()
        {
            value += a * ((float)(random.NextDouble() * 2 - 1) - value);
            return value * gain;
        }
    }

    /// <summary>
    /// A sine at a fixed frequency, made by turning a unit vector a fixed angle each sample: the long
    /// tracks need millions of samples, and a rotation costs far less than a sine call. Kept in double
    /// precision, it stays on its circle over any track length.
    /// </summary>
    public struct Oscillator
    {
        private readonly double stepCos;
        private readonly double stepSin;
        private double cos;
        private double sin;

        public Oscillator(float hertz, double startSeconds = 0)
        {
            var step = Math.Tau * hertz / SampleRate;
            stepCos = Math.Cos(step);
            stepSin = Math.Sin(step);
            var phase = Math.Tau * hertz * startSeconds;
            cos = Math.Cos(phase);
            sin = Math.Sin(phase);
        }

        public readonly float Sin => (float)sin;
        public readonly float Cos => (float)cos;

        public void Advance()
        {
            var c = cos * stepCos - sin * stepSin;
            sin = sin * stepCos + cos * stepSin;
            cos = c;
        }
    }

    /// <summary>Adds a sound into a longer one from sample <paramref name="at"/>, cut where that one ends.</summary>
    public static void Mix(float[] into, float[] sound, int at)
    {
        for (var i = 0; i < sound.Length && at + i < into.Length; i++) into[at + i] += sound[i];
    }

    /// <summary>Scales the samples so the loudest is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0f) return;
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
