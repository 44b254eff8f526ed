using System.Numerics;

namespace Tileburst.Engine;

/// <summary>
/// Orthographic camera: its object's position is the centre of the view and <see cref="OrthographicSize"/>
/// is half the visible height in world units. The view always has the canvas's proportions.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = new(0.10f, 0.11f, 0.18f);

    /// <summary>
    /// An offset of the drawn view in world units (a board shake). Drawing only: the pointer's world
    /// position and <see cref="WorldToCanvas"/> ignore it, so a shake never moves a press.
    /// </summary>
    public Vector2 ShakeOffset { get; set; }

    /// <summary>Where a world position is drawn on the canvas, shake included.</summary>
    public Vector2 WorldToDrawn(Vector2 world) => WorldToCanvas(world + ShakeOffset);

    /// <summary>Canvas pixels per world unit.</summary>
    public float PixelsPerUnit => Canvas.Height / (2f * OrthographicSize);

    public Vector2 WorldToCanvas(Vector2 world)
    {
        var c = Owner.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(Canvas.Width * 0.5f + (world.X - c.X) * ppu, Canvas.Height * 0.5f - (world.Y - c.Y) * ppu);
    }

    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var c = Owner.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(c.X + (canvas.X - Canvas.Width * 0.5f) / ppu, c.Y - (canvas.Y - Canvas.Height * 0.5f) / ppu);
    }
}
