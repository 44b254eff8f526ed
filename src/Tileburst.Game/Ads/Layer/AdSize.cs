using Tileburst.Engine;

namespace Tileburst.Game.Ads;

/// <summary>
/// The size of a banner in canvas pixels. <see cref="FullWidth"/> stands for the width of the screen;
/// an anchored adaptive banner picks its own height from its width.
/// </summary>
public sealed record AdSize
{
    /// <summary>The width value meaning "as wide as the screen".</summary>
    public const int FullWidth = -1;

    private const int AdaptiveMinHeight = 50;
    private const int AdaptiveMaxHeight = 90;

    private AdSize(int width, int height, bool isAdaptive)
    {
        Width = width;
        Height = height;
        IsAdaptive = isAdaptive;
    }

    /// <summary>The standard banner, 320 x 50.</summary>
    public static AdSize Banner { get; } = new(320, 50, false);

    public int Width { get; }

    /// <summary>The height of a fixed size; an adaptive size works its height out in <see cref="Resolve"/>.</summary>
    public int Height { get; }

    public bool IsAdaptive { get; }

    /// <summary>An anchored adaptive banner for the current orientation, as wide as asked (or the screen).</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width) => new(width, 0, true);

    /// <summary>The banner's width and height on a screen of this width.</summary>
    public (float Width, float Height) Resolve(float screenWidth = Canvas.Width)
    {
        var width = Width == FullWidth ? screenWidth : Math.Min(Width, screenWidth);
        if (!IsAdaptive) return (width, Height);
        // A tenth of the width, kept within the heights banners are made in: 54 on the 540 canvas.
        return (width, Math.Clamp(MathF.Round(width * 0.1f), AdaptiveMinHeight, AdaptiveMaxHeight));
    }
}
