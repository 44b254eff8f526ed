using Tileburst.Engine;

namespace Tileburst.Desktop.Audio;

/// <summary>Used when the machine has no sound device: every sound is accepted and nothing plays.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void SetVolume(AudioSource source) { }
}
