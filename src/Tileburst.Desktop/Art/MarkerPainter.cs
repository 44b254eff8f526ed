/*
 * Builds the markers and effects from signed distance functions, negative inside, on a square from
 * -1 to 1 with y downwards. Arrow and Burst join their parts into one shape and leave the glow,
 * outline and body to Finish.Emblem. The orb, the flash and the hint make their own fills, which
 * stack from back to front, so reordering them hides layers. DoubleArrow returns a function that
 * captures only the direction, and no state is kept between calls.
 */
using System.Numerics;
using static Tileburst.Desktop.Art.Shade;

namespace Tileburst.Desktop.Art;

/// <summary>The bomb markers drawn over a piece, and the destroy and hint effects.</summary>
public static class MarkerPainter
{
    /// <summary>A double-headed arrow along x (row) or y (column).</summary>
    public static Shape DoubleArrow(bool vertical) => p =>
    {
        var q = vertical ? new Vector2(p.Y, p.X) : p;
        // Folding x onto its positive side lets one head serve both ends: (-0.6, 0.1) is measured
        // as (0.6, 0.1), inside the head. For a column the swap above must come first, so that the
        // fold acts along the arrow.
        q = new Vector2(Math.Abs(q.X), q.Y);
        var shaft = Sdf.Box(q, Vector2.Zero, new Vector2(0.5f, 0.1f), 0.03f);
        var head = Sdf.Polygon(q, [new Vector2(0.38f, -0.3f), new Vector2(0.8f, 0f), new Vector2(0.38f, 0.3f)]) - 0.035f;
        return Math.Min(shaft, head);
    };

    public static void Arrow(PixelImage image, bool vertical) => Finish.Emblem(image, DoubleArrow(vertical));

    /// <summary>The colour bomb: a glossy orb with the rainbow turning around it and a white core.</summary>
    public static void RainbowOrb(PixelImage image)
    {
        Shape orb = p => Sdf.Circle(p, Vector2.Zero, 0.66f);
        image.Fill(p => orb(p - new Vector2(0f, 0.07f)), With(Black, 0.45f), 0.1f);
        image.Fill(p => orb(p) + 0f, With(new Vector3(0.1f, 0.08f, 0.18f), 1f));
        // Shrinking the orb by 0.06 gives a coloured disc of radius 0.6, which leaves the dark
        // disc beneath showing as an outline.
        image.Fill(p => orb(p) + 0.06f, (p, d) =>
        {
            // The hue runs from -0.5 to 0.5 and is negative in the upper half, so Hsv has to take
            // hues as whole turns that wrap.
            var hue = MathF.Atan2(p.Y, p.X) / (2f * MathF.PI);
            // Dividing by the disc's radius makes r run from 0 at the centre to 1 at the rim, the
            // scale both blends below rely on.
            var r = p.Length() / 0.6f;
            var c = Hsv(hue, 0.85f, 1f);
            c = Mix(White, c, SmoothStep(0.05f, 0.7f, r));
            c = Mix(c, Darken(c, 0.35f), SmoothStep(0.75f, 1f, r) * 0.8f);
            return With(c, 1f);
        });
        // The gloss is the overlap of a disc of radius 0.55 and an ellipse. Its opacity is 0.15
        // from y = -0.1 down and rises to about 0.56 at the top, y = -0.55.
        image.Fill(
            p => Math.Max(orb(p) + 0.11f, Sdf.Ellipse(p, new Vector2(-0.04f, -0.34f), new Vector2(0.5f, 0.3f))),
            (p, _) => With(White, 0.15f + 0.5f * Clamp01((-0.1f - p.Y) / 0.55f)));
        image.Fill(p => Sdf.Circle(p, new Vector2(-0.26f, -0.38f), 0.07f), With(White, 0.95f), 0.05f);
    }

    /// <summary>The adjacent bomb: a ring with eight rays, a burst around the 3×3 it clears.</summary>
    public static void Burst(PixelImage image)
    {
        Shape burst = p =>
        {
            var d = Sdf.Ring(p, Vector2.Zero, 0.34f, 0.075f);
            d = Math.Min(d, Sdf.Diamond(p, 0.16f, 0.02f));
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Even rays lie along the axes and reach 0.78, odd ones are diagonal and stop at
                // 0.66; i = 1 ends near (0.47, 0.47).
                var reach = i % 2 == 0 ? 0.78f : 0.66f;
                d = Math.Min(d, Sdf.Segment(p, dir * 0.52f, dir * reach, 0.055f));
            }
            return d;
        };
        Finish.Emblem(image, burst);
    }

    /// <summary>The flash left where a piece was destroyed: a soft glow, a ring and a four-point sparkle.</summary>
    public static void DestroyFlash(PixelImage image, Vector3 color)
    {
        image.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.95f), (p, _) =>
            With(Lighten(color, 0.5f), 0.75f * MathF.Pow(Clamp01(1f - p.Length() / 0.95f), 2f)));
        image.Fill(p => Sdf.Ring(p, Vector2.Zero, 0.62f, 0.03f), With(color, 0.7f), 0.05f);
        Shape sparkle = p => Math.Min(
            Sdf.Polygon(p, [new Vector2(0f, -0.92f), new Vector2(0.11f, 0f), new Vector2(0f, 0.92f), new Vector2(-0.11f, 0f)]),
            Sdf.Polygon(p, [new Vector2(-0.92f, 0f), new Vector2(0f, -0.11f), new Vector2(0.92f, 0f), new Vector2(0f, 0.11f)]));
        // This sliver and the next are turned 45 degrees opposite ways to form the short diagonal
        // rays. They are filled before the larger sparkle, which covers them where they cross.
        Shape small = p => Sdf.Polygon(Sdf.Rotate(p, MathF.PI / 4f), [new Vector2(0f, -0.5f), new Vector2(0.07f, 0f), new Vector2(0f, 0.5f), new Vector2(-0.07f, 0f)]);
        image.Fill(small, With(White, 0.8f));
        image.Fill(p => Sdf.Polygon(Sdf.Rotate(p, -MathF.PI / 4f), [new Vector2(0f, -0.5f), new Vector2(0.07f, 0f), new Vector2(0f, 0.5f), new Vector2(-0.07f, 0f)]), With(White, 0.8f));
        image.Fill(sparkle, With(White, 1f));
        image.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.16f), With(White, 1f), 0.1f);
    }

    /// <summary>The hint: a glowing ring around the piece to move.</summary>
    public static void HintGlow(PixelImage image, Vector3 color)
    {
        image.Fill(p => Sdf.Circle(p, Vector2.Zero, 0.98f), (p, _) =>
        {
            var r = p.Length();
            var ring = MathF.Exp(-MathF.Pow((r - 0.8f) / 0.09f, 2f));
            // The reversed limits make this glow strongest within 0.3 of the centre and zero from
            // 0.85 out.
            var inner = 0.18f * SmoothStep(0.85f, 0.3f, r);
            // At r = 0.8 the ring alone is already 1 and the inner glow adds a little, so the sum
            // has to be clamped.
            return With(Mix(color, White, ring * 0.5f), Math.Clamp(ring + inner, 0f, 1f));
        });
    }
}
