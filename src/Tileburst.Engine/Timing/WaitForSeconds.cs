namespace Tileburst.Engine;

/// <summary>Yielded by a timed routine: resume at the first frame whose clock has reached now + seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
