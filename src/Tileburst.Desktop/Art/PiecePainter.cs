using System.Numerics;
using static Tileburst.Desktop.Art.Shade;

namespace Tileburst.Desktop.Art;

/// <summary>The pieces: each colour its own glossy shape, so the board reads without colour vision.</summary>
public static class PiecePainter
{
    /// <summary>The outline of a piece colour, or null for a colour the game does not have.</summary>
    public static Shape? ShapeOf(string color) => color switch
    {
        "Red" => p => Sdf.Circle(p, Vector2.Zero, 0.8f),
        "Blue" => p => Sdf.Diamond(p, 0.9f, 0.12f),
        "Green" => p => Sdf.Triangle(p - new Vector2(0f, 0.12f), 0.82f) - 0.1f,
        "Yellow" => p => Sdf.Star(p - new Vector2(0f, 0.05f), 0.9f, 0.54f) - 0.08f,
        "Purple" => p => Sdf.Hexagon(p, 0.78f) - 0.03f,
        "Orange" => p => Sdf.Box(p, Vector2.Zero, new Vector2(0.76f), 0.22f),
        _ => null,
    };

    public static void Paint(PixelImage image, string color, Shape shape, Vector3 tint)
    {
        Finish.Glossy(image, shape, tint);
        // The cut stones get a flat table facet, which also sets them further apart from the round piece.
        Shape? facet = color switch
        {
            "Purple" => p => Sdf.Hexagon(p, 0.4f),
            "Blue" => p => Sdf.Diamond(p, 0.44f, 0.02f),
            _ => null,
        };
        if (facet is null) return;
        image.Fill(facet, (p, _) => With(Lighten(tint, 0.55f), 0.22f + 0.2f * Clamp01(-p.Y)));
        image.Fill(p => Math.Abs(facet(p)) - 0.012f, With(Lighten(tint, 0.7f), 0.45f));
    }
}
