using Tileburst.Engine;

namespace Tileburst.Desktop.Audio;

/// <summary>
/// The sound library as the audio backend uses it: a device that opens and shuts, and on it sounds
/// (each with aliases, to overlap) and looping music, named by numbers that hold until the device shuts.
/// </summary>
public interface ISoundOutput : IDisposable
{
    /// <summary>Opens the device; false when there is none.</summary>
    bool Open();

    /// <summary>Unloads every sound and music still loaded on the device, then shuts it.</summary>
    void Close();

    /// <summary>Seconds of sound the device has taken since it opened, whether or not any was playing.</summary>
    double SecondsTaken { get; }

    int LoadSound(AudioClip clip);

    /// <summary>A second voice of a loaded sound, sharing its samples.</summary>
    int LoadAlias(int sound);

    void PlaySound(int sound, float volume, float pitch);
    void StopSound(int sound);
    void SetSoundVolume(int sound, float volume);
    bool IsSoundPlaying(int sound);

    /// <summary>The clip as a seamless looping stream; null if it could not be made.</summary>
    int? LoadMusic(AudioClip clip);

    /// <summary>Starts a loaded music <paramref name="from"/> that many seconds into its clip.</summary>
    void PlayMusic(int music, float volume, float pitch, double from);

    void SetMusicVolume(int music, float volume);

    /// <summary>How far into its clip the music is, in the clip's seconds.</summary>
    double MusicPosition(int music);

    /// <summary>Keeps a playing music's stream fed; once a frame.</summary>
    void UpdateMusic(int music);

    void UnloadMusic(int music);
}
