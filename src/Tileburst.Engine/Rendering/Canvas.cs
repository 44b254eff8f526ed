namespace Tileburst.Engine;

/// <summary>The reference resolution of every screen: a 10:16 portrait canvas scaled to the window.</summary>
public static class Canvas
{
    public const float Width = 540f;
    public const float Height = 864f;
    public const float AspectRatio = Width / Height;
}
