using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The game's sounds, synthesized once at start-up: three destroy noises and a looping music track.</summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip[]> destroy = new(() =>
    [
        Pop("destroy.pop", 660f, 0.16f, 7),
        Pop("destroy.chime", 880f, 0.22f, 11),
        Pop("destroy.bloop", 520f, 0.18f, 13),
    ]);

    private static readonly Lazy<AudioClip> music = new(MakeMusic);

    public static IReadOnlyList<AudioClip> DestroyNoises => destroy.Value;

    public static AudioClip Music => music.Value;

    /// <summary>A short bright pop: a falling sine with a harmonic and a touch of noise, fast decay.</summary>
    private static AudioClip Pop(string name, float pitch, float seconds, int seed)
    {
        var n = (int)(SampleRate * seconds);
        var samples = new float[n];
        var noise = new System.Random(seed);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var envelope = MathF.Exp(-t * 22f) * Math.Min(1f, i / 60f);
            var f = pitch * (1f + 0.6f * MathF.Exp(-t * 40f));
            var tone = MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2f * f * t);
            var hiss = (float)(noise.NextDouble() * 2 - 1) * 0.15f * MathF.Exp(-t * 80f);
            samples[i] = 0.45f * envelope * (tone + hiss);
        }
        return new AudioClip(name, samples, SampleRate);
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
                for (var i = 0; i < noteSamples; i++)
                {
                    var t = (float)i / SampleRate;
                    var env = MathF.Exp(-t * 6f) * Math.Min(1f, i / 200f);
                    var lead = MathF.Sin(MathF.Tau * pitch * t) * 0.6f + MathF.Sin(MathF.Tau * pitch * 2 * t) * 0.1f;
                    var absolute = (float)(start + i) / SampleRate;
                    var pad = MathF.Sin(MathF.Tau * bass * absolute) * 0.25f;
                    samples[start + i] = 0.22f * (lead * env + pad);
                }
            }
        }
        return new AudioClip("music.theme", samples, SampleRate);
    }
}
