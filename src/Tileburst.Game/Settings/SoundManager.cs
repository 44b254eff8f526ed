using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Plays the background music and one random destroy noise per destroyed piece, under the stored switches.</summary>
public sealed class SoundManager : Component
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";

    public AudioSource[] destroyNoise = [];
    public AudioSource? backgroundMusic;

    public override void Start()
    {
        if (backgroundMusic is null) return;
        backgroundMusic.Play();
        backgroundMusic.Volume = Preferences.HasKey(MusicKey) && Preferences.GetInt(MusicKey) == 0 ? 0f : 1f;
    }

    public void AdjustVolume()
    {
        if (backgroundMusic is null || !Preferences.HasKey(MusicKey)) return;
        backgroundMusic.Volume = Preferences.GetInt(MusicKey) == 0 ? 0f : 1f;
    }

    public void PlayRandomDestroyNoise()
    {
        if (destroyNoise.Length == 0) return;
        if (Preferences.HasKey(SoundKey) && Preferences.GetInt(SoundKey) != 1) return;
        destroyNoise[Random.Range(0, destroyNoise.Length)].Play();
    }
}
