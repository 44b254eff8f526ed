/*
 * Describes each interface picture as a signed distance function over a square running from -1 to
 * 1, with y growing downwards, and passes it to Finish or straight to PixelImage.Fill. Distances
 * are negative inside a shape, so Math.Min joins shapes, Math.Max keeps their overlap, subtracting
 * a number grows a shape and adding one shrinks it. Later fills lie over earlier ones, so the
 * order of calls is the stacking order. Nothing is kept between calls: the methods share only
 * fixed shape functions and draw into the image they are given.
 */
using System.Numerics;
using static Tileburst.Desktop.Art.Shade;

namespace Tileburst.Desktop.Art;

/// <summary>The interface pictures: stars, switches, pause, arrows, level tiles, bar, moves and clock.</summary>
public static class IconPainter
{
    /// <summary>
    /// Subtracting 0.05 from the sample point moves the star down by 0.05, and the final 0.06
    /// swells it and rounds its points. Star and EmptyStar both use it, so earned and unearned
    /// stars have the same silhouette.
    /// </summary>
    private static readonly Shape StarShape = p => Sdf.Star(p - new Vector2(0f, 0.05f), 0.9f, 0.5f) - 0.06f;

    public static void Star(PixelImage image, Vector3 color) => Finish.Glossy(image, StarShape, color, 0.07f);

    /// <summary>A star not yet earned: a dim hollow with a lighter rim.</summary>
    public static void EmptyStar(PixelImage image, Vector3 color)
    {
        // This full-size lighter star must come first: the next fill covers all but a rim about
        // 0.075 wide.
        image.Fill(StarShape, With(Lighten(color, 0.35f), 0.9f));
        // Here -d is the depth inside the shrunken star, so the colour is darkest at its edge and
        // reaches the plain colour 0.25 further in, which makes it look hollow.
        image.Fill(p => StarShape(p) + 0.075f, (p, d) => With(Mix(Darken(color, 0.35f), color, SmoothStep(0f, 0.25f, -d)), 0.95f));
    }

    /// <summary>
    /// The box spans x from -0.66 to -0.34 and the cone starts at -0.42, so the two overlap and
    /// join without a seam.
    /// </summary>
    private static float Speaker(Vector2 p) => Math.Min(
        Sdf.Box(p, new Vector2(-0.5f, 0f), new Vector2(0.16f, 0.2f), 0.04f),
        Sdf.Polygon(p, [new Vector2(-0.42f, -0.2f), new Vector2(-0.02f, -0.54f), new Vector2(-0.02f, 0.54f), new Vector2(-0.42f, 0.2f)]) - 0.04f);

    public static void Sound(PixelImage image, Vector3 color, bool on)
    {
        // Both states keep the same speaker and change only the right side, two arcs for on and a
        // cross for off, so the symbol does not shift when toggled.
        Shape shape = on
            ? p => Math.Min(Speaker(p), Math.Min(
                Sdf.Arc(p, new Vector2(0.02f, 0f), 0.3f, 0.8f, 0.06f),
                Sdf.Arc(p, new Vector2(0.02f, 0f), 0.56f, 0.8f, 0.06f)))
            : p => Math.Min(Speaker(p), Math.Min(
                Sdf.Segment(p, new Vector2(0.2f, -0.22f), new Vector2(0.64f, 0.22f), 0.07f),
                Sdf.Segment(p, new Vector2(0.2f, 0.22f), new Vector2(0.64f, -0.22f), 0.07f)));
        Finish.Icon(image, shape, color);
    }

    private static float Notes(Vector2 p)
    {
        var d = Sdf.Ellipse(Sdf.Rotate(p - new Vector2(-0.36f, 0.45f), -0.35f), Vector2.Zero, new Vector2(0.21f, 0.15f));
        d = Math.Min(d, Sdf.Ellipse(Sdf.Rotate(p - new Vector2(0.4f, 0.32f), -0.35f), Vector2.Zero, new Vector2(0.21f, 0.15f)));
        // The stems are given by centre and half size: this one spans x from -0.24 to -0.14 and
        // the next from 0.52 to 0.62. The beam below runs from -0.24 to 0.62 to meet their outer
        // edges, so move them together.
        d = Math.Min(d, Sdf.Box(p, new Vector2(-0.19f, -0.05f), new Vector2(0.05f, 0.48f)));
        d = Math.Min(d, Sdf.Box(p, new Vector2(0.57f, -0.18f), new Vector2(0.05f, 0.48f)));
        d = Math.Min(d, Sdf.Polygon(p, [new Vector2(-0.24f, -0.5f), new Vector2(0.62f, -0.66f), new Vector2(0.62f, -0.46f), new Vector2(-0.24f, -0.3f)]));
        return d;
    }

    public static void Music(PixelImage image, Vector3 color, bool on)
    {
        if (on)
        {
            Finish.Icon(image, Notes, color);
            return;
        }
        Shape slash = p => Sdf.Segment(p, new Vector2(-0.7f, -0.7f), new Vector2(0.7f, 0.7f), 0.07f);
        // The notes are first cut by the slash widened by 0.08, since the negated distance keeps
        // only what lies outside it. The slash itself is then added, leaving a clear gap on both
        // sides; without the cut it would merge with the notes in one flat colour.
        Finish.Icon(image, p => Math.Min(Math.Max(Notes(p), -(slash(p) - 0.08f)), slash(p)), color);
    }

    public static void Pause(PixelImage image, Vector3 color) =>
        Finish.Icon(image, p => Math.Min(
            Sdf.Box(p, new Vector2(-0.24f, 0f), new Vector2(0.13f, 0.52f), 0.07f),
            Sdf.Box(p, new Vector2(0.24f, 0f), new Vector2(0.13f, 0.52f), 0.07f)), color);

    /// <summary>A bold chevron pointing right (or left).</summary>
    public static void Arrow(PixelImage image, Vector3 color, bool right)
    {
        // The sign mirrors every x, so the tip lies at 0.28 for right and -0.28 for left.
        var s = right ? 1f : -1f;
        Finish.Icon(image, p => Math.Min(
            Sdf.Segment(p, new Vector2(-0.2f * s, -0.55f), new Vector2(0.28f * s, 0f), 0.13f),
            Sdf.Segment(p, new Vector2(0.28f * s, 0f), new Vector2(-0.2f * s, 0.55f), 0.13f)), color);
    }

    /// <summary>Moves: two arrows, one each way, as in a swap.</summary>
    public static void Moves(PixelImage image, Vector3 color)
    {
        Shape arrows = p =>
        {
            var top = p - new Vector2(0f, -0.28f);
            var bottom = p - new Vector2(0f, 0.28f);
            // Negating x of the sample point mirrors the arrow, so OneArrow, which points right,
            // points left in the lower half.
            bottom = new Vector2(-bottom.X, bottom.Y);
            return Math.Min(OneArrow(top), OneArrow(bottom));
        };
        Finish.Icon(image, arrows, color);
    }

    private static float OneArrow(Vector2 p) => Math.Min(
        Sdf.Box(p, new Vector2(-0.15f, 0f), new Vector2(0.45f, 0.08f), 0.04f),
        Sdf.Polygon(p, [new Vector2(0.25f, -0.24f), new Vector2(0.7f, 0f), new Vector2(0.25f, 0.24f)]) - 0.03f);

    public static void Clock(PixelImage image, Vector3 color)
    {
        Shape clock = p =>
        {
            var d = Sdf.Ring(p, Vector2.Zero, 0.7f, 0.085f);
            d = Math.Min(d, Sdf.Segment(p, Vector2.Zero, new Vector2(0f, -0.44f), 0.065f));
            d = Math.Min(d, Sdf.Segment(p, Vector2.Zero, new Vector2(0.3f, 0.14f), 0.065f));
            // Steps of 3 give only the quarter marks: i = 0 gives direction (0, -1), the top, and
            // i = 3 gives (1, 0), the right.
            for (var i = 0; i < 12; i += 3)
            {
                var a = i * MathF.PI / 6f;
                var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                d = Math.Min(d, Sdf.Segment(p, dir * 0.5f, dir * 0.56f, 0.045f));
            }
            return d;
        };
        // The faint face goes down before the clock, and its radius of 0.66 ends short of the
        // ring's 0.7 centre line, so the ring hides its edge.
        image.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.66f), With(color, 0.2f));
        Finish.Icon(image, clock, color);
    }

    /// <summary>A finished goal's mark: a glossy disc with a white check.</summary>
    public static void Tick(PixelImage image, Vector3 color)
    {
        Finish.Glossy(image, p => Sdf.Circle(p, Vector2.Zero, 0.86f), color, 0.07f);
        // The two strokes share the point (-0.12, 0.3), the low corner of the check, and must keep
        // sharing it to stay joined.
        Finish.Emblem(image, p => Math.Min(
            Sdf.Segment(p, new Vector2(-0.4f, 0.02f), new Vector2(-0.12f, 0.3f), 0.11f),
            Sdf.Segment(p, new Vector2(-0.12f, 0.3f), new Vector2(0.42f, -0.3f), 0.11f)), outline: 0.04f);
    }

    /// <summary>A level tile: a glossy rounded square in the picture's colour.</summary>
    public static void LevelTile(PixelImage image, Vector3 color, bool locked)
    {
        Finish.Glossy(image, p => Sdf.Box(p, Vector2.Zero, new Vector2(0.84f), 0.26f), color, 0.06f);
        // The lock is painted last to lie over the tile, in a fixed gold that does not follow the
        // tile's colour.
        if (locked) TilePainter.Padlock(image, new Vector2(0f, -0.06f), 1.2f, new Vector3(0.85f, 0.68f, 0.2f));
    }

    /// <summary>The lock alone, drawn over a stretched locked tile.</summary>
    public static void LockIcon(PixelImage image) => TilePainter.Padlock(image, new Vector2(0f, -0.1f), 1.9f, new Vector3(0.85f, 0.68f, 0.2f));

    /// <summary>The fill of the score bar.</summary>
    public static void Bar(PixelImage image, Vector3 color) =>
        Finish.Glossy(image, p => Sdf.Box(p, Vector2.Zero, new Vector2(0.9f, 0.7f), 0.3f), color, 0.06f, shadow: false);

    /// <summary>Anything the game names that has no picture of its own.</summary>
    public static void Fallback(PixelImage image, Vector3 color) =>
        Finish.Glossy(image, p => Sdf.Box(p, Vector2.Zero, new Vector2(0.66f), 0.22f), color);
}
