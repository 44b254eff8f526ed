using System.Numerics;
using static Tileburst.Desktop.Art.Shade;

namespace Tileburst.Desktop.Art;

/// <summary>The board's cells and obstacle tiles; each fills its cell.</summary>
public static class TilePainter
{
    private static readonly Shape Cell = p => Sdf.Box(p, Vector2.Zero, new Vector2(0.95f), 0.16f);

    /// <summary>A subtle cell: the renderer alternates its shade by cell parity.</summary>
    public static void Background(PixelImage image, Vector3 color)
    {
        image.Fill(Cell, (p, d) =>
        {
            var c = Mix(Lighten(color, 0.1f), Darken(color, 0.1f), (p.Y + 1f) / 2f);
            // A slight inner shadow along the top edge makes the cell look set into the board.
            var inset = SmoothStep(0f, 0.14f, -d);
            return With(Mix(Darken(color, 0.35f), c, 0.4f + 0.6f * inset), 0.92f);
        });
        image.Fill(p => Math.Max(Cell(p), -(Cell(p) + 0.03f)), (p, _) => With(White, 0.1f * SmoothStep(0.2f, 1f, p.Y)));
    }

    /// <summary>
    /// Ice over a piece: translucent, a bright rim and a glare streak. Intact ice is clear; each hit
    /// adds cracks (one star of them after the first hit, a second after the next).
    /// </summary>
    public static void Breakable(PixelImage image, Vector3 color, int damage = 0)
    {
        image.Fill(Cell, (p, d) => With(Mix(Lighten(color, 0.2f), Darken(color, 0.1f), (p.X + p.Y + 2f) / 4f), 0.38f + 0.2f * SmoothStep(0.1f, 0f, -d)));
        image.Fill(p => Math.Max(Cell(p), -(Cell(p) + 0.055f)), With(Lighten(color, 0.7f), 0.85f));
        // Glare: a diagonal band across the upper left.
        image.Fill(p => Math.Max(Cell(p) + 0.06f, Math.Abs(p.X + p.Y + 0.7f) - 0.16f), With(White, 0.28f));
        image.Fill(p => Math.Max(Cell(p) + 0.06f, Math.Abs(p.X + p.Y + 1.05f) - 0.05f), With(White, 0.35f));
        // Frost glints, so that clear ice still reads as ice (also as a goal picture).
        Vector2[] glints = [new(0.58f, 0.55f), new(-0.55f, 0.62f), new(0.62f, -0.2f)];
        foreach (var g in glints)
        {
            image.Fill(p => Math.Min(Sdf.Segment(p, g - new Vector2(0.12f, 0f), g + new Vector2(0.12f, 0f), 0.018f),
                Sdf.Segment(p, g - new Vector2(0f, 0.12f), g + new Vector2(0f, 0.12f), 0.018f)), With(White, 0.8f), 0.02f);
        }
        if (damage <= 0) return;

        // The cracks are drawn strong: a hit tile is also drawn fainter.
        var cracks = Cracks(new Vector2(0.12f, 0.08f), [new(0.62f, -0.55f), new(-0.62f, 0.3f), new(0.34f, 0.72f), new(-0.2f, -0.62f), new(0.78f, 0.2f)],
            [new(0.38f, -0.2f), new(-0.3f, 0.1f), new(0.2f, 0.4f), new(-0.05f, -0.3f), new(0.45f, 0.05f)], 1.9f);
        if (damage >= 2)
        {
            var more = Cracks(new Vector2(-0.45f, -0.5f), [new(-0.85f, -0.05f), new(0.1f, -0.85f), new(-0.1f, -0.1f)],
                [new(-0.65f, -0.3f), new(-0.15f, -0.7f), new(-0.3f, -0.25f)], 1.6f);
            var first = cracks;
            cracks = p => Math.Min(first(p), more(p));
        }
        image.Fill(p => Math.Max(cracks(p - new Vector2(0.018f, 0.024f)), Cell(p) + 0.08f), With(Darken(color, 0.7f), 0.7f));
        image.Fill(p => Math.Max(cracks(p), Cell(p) + 0.08f), With(White, 1f));
        // A chip of missing ice where the cracks meet.
        image.Fill(p => Sdf.Polygon(p, [new Vector2(0.04f, 0.0f), new Vector2(0.2f, 0.02f), new Vector2(0.16f, 0.16f), new Vector2(0.06f, 0.14f)]), With(Lighten(color, 0.85f), 0.9f));
    }

    /// <summary>Cracks running from a hub through a bend to each end, thicker near the hub.</summary>
    private static Shape Cracks(Vector2 hub, Vector2[] ends, Vector2[] bends, float weight) => p =>
    {
        var d = float.MaxValue;
        for (var i = 0; i < ends.Length; i++)
        {
            d = Math.Min(d, Sdf.Segment(p, hub, bends[i], 0.026f * weight));
            d = Math.Min(d, Sdf.Segment(p, bends[i], ends[i], 0.018f * weight));
        }
        return d;
    };

    /// <summary>
    /// A lock over a piece: two thin crossed chains that leave the piece's middle clear, and a small
    /// padlock in the lower corner, so the locked piece's colour and shape still read.
    /// </summary>
    public static void Lock(PixelImage image, Vector3 color)
    {
        var steel = Mix(color, new Vector3(0.75f, 0.77f, 0.82f), 0.35f);
        Chain(image, steel, 1f);
        Chain(image, steel, -1f);
        // A dark disc behind the padlock keeps it apart from the piece under it.
        var at = new Vector2(0.56f, 0.5f);
        image.Fill(p => Sdf.Circle(p, at + new Vector2(0f, 0.1f), 0.36f), With(new Vector3(0.08f, 0.09f, 0.14f), 0.8f), 0.06f);
        Padlock(image, at + new Vector2(0f, -0.02f), 0.62f, color);
    }

    /// <summary>The lock as a goal picture, with no piece under it: the chains cross and the padlock sits in the middle.</summary>
    public static void LockGoal(PixelImage image, Vector3 color)
    {
        var steel = Mix(color, new Vector3(0.75f, 0.77f, 0.82f), 0.35f);
        Chain(image, steel, 1f, gap: 0f);
        Chain(image, steel, -1f, gap: 0f);
        Padlock(image, new Vector2(0f, 0.06f), 0.8f, color);
    }

    private static void Chain(PixelImage image, Vector3 color, float direction, float gap = 0.34f)
    {
        var axis = Vector2.Normalize(new Vector2(1f, direction));
        var across = new Vector2(-axis.Y, axis.X);
        Shape links = p =>
        {
            var along = Vector2.Dot(p, axis);
            var side = Vector2.Dot(p, across);
            const float pitch = 0.27f;
            var k = MathF.Round(along / pitch);
            var local = new Vector2(along - k * pitch, side);
            var odd = ((int)k & 1) != 0;
            // Links alternate: an open ring seen face on, then one seen edge on.
            var d = odd
                ? Sdf.Segment(local, new Vector2(-0.15f, 0f), new Vector2(0.15f, 0f), 0.045f)
                : Math.Abs(Sdf.Ellipse(local, Vector2.Zero, new Vector2(0.19f, 0.11f))) - 0.04f;
            // The links stop short of the centre, where the piece shows through.
            return Math.Max(Math.Max(d, Math.Abs(along) - 1.25f), gap - Math.Abs(along));
        };
        image.Fill(p => links(p - new Vector2(0f, 0.04f)) - 0.01f, With(Black, 0.45f), 0.05f);
        image.Fill(p => links(p) - 0.022f, With(Darken(color, 0.6f), 1f));
        image.Fill(links, (p, d) => With(Mix(Lighten(color, 0.45f), Darken(color, 0.15f), SmoothStep(-0.04f, 0.04f, d + (p.Y * 0.03f))), 1f));
    }

    /// <summary>A gold padlock: shackle, body and keyhole; also the lock icon of the level buttons.</summary>
    public static void Padlock(PixelImage image, Vector2 centre, float scale, Vector3 color)
    {
        Shape shackle = p => Math.Max(Sdf.Ring(p, centre + new Vector2(0f, -0.12f) * scale, 0.2f * scale, 0.055f * scale), p.Y - (centre.Y - 0.02f * scale));
        Shape shackleLegs = p => Math.Min(
            Sdf.Box(p, centre + new Vector2(-0.2f, -0.06f) * scale, new Vector2(0.055f, 0.08f) * scale),
            Sdf.Box(p, centre + new Vector2(0.2f, -0.06f) * scale, new Vector2(0.055f, 0.08f) * scale));
        Shape loop = p => Math.Min(shackle(p), shackleLegs(p));
        Shape body = p => Sdf.Box(p, centre + new Vector2(0f, 0.2f) * scale, new Vector2(0.34f, 0.26f) * scale, 0.08f * scale);
        var steel = new Vector3(0.78f, 0.8f, 0.86f);
        image.Fill(p => loop(p) - 0.03f * scale, With(Darken(steel, 0.65f), 1f));
        image.Fill(loop, (p, _) => With(Mix(Lighten(steel, 0.4f), Darken(steel, 0.2f), (p.Y - centre.Y + 0.35f * scale) / (0.4f * scale)), 1f));
        Finish.Glossy(image, body, color, 0.05f * scale);
        Shape keyhole = p => Math.Min(
            Sdf.Circle(p, centre + new Vector2(0f, 0.15f) * scale, 0.07f * scale),
            Sdf.Polygon(p, [centre + new Vector2(-0.04f, 0.17f) * scale, centre + new Vector2(0.04f, 0.17f) * scale, centre + new Vector2(0.06f, 0.33f) * scale, centre + new Vector2(-0.06f, 0.33f) * scale]));
        image.Fill(keyhole, With(Darken(color, 0.75f), 1f));
    }

    /// <summary>A concrete block: grey, three courses of bevelled bricks with speckle.</summary>
    public static void Concrete(PixelImage image, Vector3 color, bool cracked = false)
    {
        Shape block = p => Sdf.Box(p, Vector2.Zero, new Vector2(0.96f), 0.1f);
        image.Fill(p => block(p - new Vector2(0f, 0.03f)), With(Black, 0.4f), 0.06f);
        image.Fill(block, With(Darken(color, 0.55f), 1f));
        const float course = 2f / 3f;
        image.Fill(
            p =>
            {
                var row = Math.Clamp((int)MathF.Floor((p.Y + 1f) / course), 0, 2);
                var shift = row == 1 ? 0.5f : 0f;
                var col = MathF.Floor(p.X + 1f + shift);
                var cx = col - shift - 0.5f;
                var cy = -1f + (row + 0.5f) * course;
                var brick = Sdf.Box(p, new Vector2(cx, cy), new Vector2(0.5f, course * 0.5f) - new Vector2(0.04f), 0.05f);
                return Math.Max(brick, block(p) + 0.05f);
            },
            (p, d) =>
            {
                var row = Math.Clamp((int)MathF.Floor((p.Y + 1f) / course), 0, 2);
                var shift = row == 1 ? 0.5f : 0f;
                var col = (int)MathF.Floor(p.X + 1f + shift);
                var tone = 0.9f + 0.2f * Hash(col, row);
                var grain = 0.94f + 0.08f * Hash((int)((p.X + 1f) * 64f), (int)((p.Y + 1f) * 64f));
                var cy = -1f + (row + 0.5f) * course;
                var c = Mix(Lighten(color, 0.2f), Darken(color, 0.15f), (p.Y - cy + course * 0.5f) / course) * tone * grain;
                // Bevel: the brick's rim catches light on top, falls into shadow at the bottom.
                var rim = 1f - SmoothStep(0f, 0.07f, -d);
                c = Mix(c, p.Y < cy ? Lighten(color, 0.45f) : Darken(color, 0.45f), rim * 0.7f);
                return With(c, 1f);
            });
        if (!cracked) return;
        // A hit block: a jagged crack from the top edge down through the courses, and a broken corner.
        Vector2[] path = [new(-0.2f, -0.96f), new(-0.05f, -0.55f), new(-0.22f, -0.2f), new(0.08f, 0.12f), new(-0.02f, 0.45f), new(0.18f, 0.96f)];
        Shape crack = p =>
        {
            var d = float.MaxValue;
            for (var i = 0; i + 1 < path.Length; i++) d = Math.Min(d, Sdf.Segment(p, path[i], path[i + 1], 0.035f));
            d = Math.Min(d, Sdf.Segment(p, path[2], new Vector2(-0.6f, -0.05f), 0.022f));
            d = Math.Min(d, Sdf.Segment(p, path[3], new Vector2(0.55f, 0.2f), 0.022f));
            return Math.Max(d, block(p));
        };
        image.Fill(p => crack(p - new Vector2(0.02f, -0.02f)), With(Lighten(color, 0.5f), 0.7f));
        image.Fill(crack, With(Darken(color, 0.8f), 1f));
        image.Erase(p => Sdf.Polygon(p, [new Vector2(0.6f, -1f), new Vector2(1f, -1f), new Vector2(1f, -0.55f), new Vector2(0.82f, -0.7f)]));
    }

    /// <summary>Slime: a glossy green blob with bubbles.</summary>
    public static void Slime(PixelImage image, Vector3 color)
    {
        Shape blob = p =>
        {
            var d = Sdf.Circle(p, new Vector2(0f, 0.1f), 0.6f);
            d = Sdf.SmoothUnion(d, Sdf.Circle(p, new Vector2(-0.5f, -0.22f), 0.36f), 0.25f);
            d = Sdf.SmoothUnion(d, Sdf.Circle(p, new Vector2(0.46f, -0.3f), 0.32f), 0.25f);
            d = Sdf.SmoothUnion(d, Sdf.Circle(p, new Vector2(0.55f, 0.42f), 0.3f), 0.25f);
            d = Sdf.SmoothUnion(d, Sdf.Circle(p, new Vector2(-0.56f, 0.48f), 0.3f), 0.25f);
            d = Sdf.SmoothUnion(d, Sdf.Circle(p, new Vector2(0.05f, -0.62f), 0.26f), 0.2f);
            return d;
        };
        Finish.Glossy(image, blob, color, 0.06f);
        Vector2[] bubbles = [new(0.3f, 0.25f), new(-0.28f, 0.42f), new(0.5f, -0.28f), new(-0.05f, 0.55f)];
        float[] sizes = [0.11f, 0.08f, 0.07f, 0.05f];
        for (var i = 0; i < bubbles.Length; i++)
        {
            var c = bubbles[i];
            var r = sizes[i];
            image.Fill(p => Sdf.Circle(p, c, r), With(Darken(color, 0.25f), 0.55f));
            image.Fill(p => Sdf.Ring(p, c, r, 0.015f), With(Lighten(color, 0.5f), 0.8f));
            image.Fill(p => Sdf.Circle(p, c + new Vector2(-0.35f, -0.35f) * r, r * 0.3f), With(White, 0.85f));
        }
    }
}
