namespace Tileburst.Engine;

/// <summary>Plays one clip with a volume from 0 to 1, once or looping.</summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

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
