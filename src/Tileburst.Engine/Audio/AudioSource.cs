namespace Tileburst.Engine;

/// <summary>Plays one clip with a volume from 0 to 1, once or looping, at a pitch.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The pitch range a source may play at: two octaves either way.</summary>
    public const float MinPitch = 0.25f;
    public const float MaxPitch = 4f;

    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying) Engine.Audio.SetVolume(this);
        }
    }

    /// <summary>
    /// The playback rate against the clip's own: 1 plays it as made, 2 an octave higher (and in half
    /// the time). Taken when the source starts playing.
    /// </summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Math.Clamp(value, MinPitch, MaxPitch);
    }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = Loop;
        Engine.Audio.Play(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Engine.Audio.Stop(this);
    }

    public override void OnDisable()
    {
        if (IsPlaying) Stop();
    }
}
