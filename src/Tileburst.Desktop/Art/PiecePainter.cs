using System.Numerics;

namespace Tileburst.Desktop.Art;

/// <summary>The pieces: each colour its own glossy shape, so the board reads without colour vision.</summary>
public static class PiecePainter
{
    /// <summary>The outline of a piece colour, or null for a colour the game does not have.</summary>
    public static Shape? ShapeOf(string color) => color switch
    {
        "Red" => p => Sdf.Circle(p, Vector2.Zero, 0.74f),
        "Blue" => p => Sdf.Diamond(p, 0.8f, 0.1f),
        "Green" => p => Sdf.Triangle(p - new Vector2(0f, 0.09f), 0.74f) - 0.09f,
        "Yellow" => p => Sdf.Star(p - new Vector2(0f, 0.04f), 0.8f, 0.52f) - 0.07f,
        "Purple" => p => Sdf.Hexagon(p, 0.62f) - 0.08f,
        "Orange" => p => Sdf.Box(p, Vector2.Zero, new Vector2(0.66f), 0.2f),
        _ => null,
    };

    public static void Paint(PixelImage image, Shape shape, Vector3 color) => Finish.Glossy(image, shape, color);
}
