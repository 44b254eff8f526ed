using System.Numerics;

namespace Tileburst.Desktop.Art;

/// <summary>The pieces: each colour its own glossy shape, so the board reads without colour vision.</summary>
public static class PiecePainter
{
    /// <summary>The outline of a piece colour, or null for a colour the game does not have.</summary>
    public static Shape? ShapeOf(string color) => color switch
    {
        "Red" => p => Sdf.Circle(p, Vector2.Zero, 0.84f),
        "Blue" => p => Sdf.Diamond(p, 0.9f, 0.12f),
        "Green" => p => Sdf.Triangle(p - new Vector2(0f, 0.12f), 0.86f) - 0.1f,
        "Yellow" => p => Sdf.Star(p - new Vector2(0f, 0.05f), 0.9f, 0.54f) - 0.08f,
        "Purple" => p => Sdf.Hexagon(p, 0.72f) - 0.09f,
        "Orange" => p => Sdf.Box(p, Vector2.Zero, new Vector2(0.76f), 0.22f),
        _ => null,
    };

    public static void Paint(PixelImage image, Shape shape, Vector3 color) => Finish.Glossy(image, shape, color);
}
