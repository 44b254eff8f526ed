using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// Where the 10:16 canvas sits in a window of any size: the largest scale that fits, centred, with
/// bars on the two other sides. Offsets are whole pixels so that edges stay sharp.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        // A minimised window reports no size; keep a usable mapping rather than dividing by zero.
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1f, 0f, 0f);
        var scale = Math.Min(windowWidth / Canvas.Width, windowHeight / Canvas.Height);
        var offsetX = MathF.Floor((windowWidth - Canvas.Width * scale) * 0.5f);
        var offsetY = MathF.Floor((windowHeight - Canvas.Height * scale) * 0.5f);
        return new Letterbox(scale, offsetX, offsetY);
    }

    public float Width => Canvas.Width * Scale;
    public float Height => Canvas.Height * Scale;

    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);
}
