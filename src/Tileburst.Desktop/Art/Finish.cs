using System.Numerics;
using static Tileburst.Desktop.Art.Shade;

namespace Tileburst.Desktop.Art;

/// <summary>The three looks every picture is built from: glossy solids, white emblems and flat icons.</summary>
public static class Finish
{
    /// <summary>
    /// A glossy solid: soft drop shadow, dark outline, a body shaded top-light to bottom-dark with a
    /// bevel near the edge, reflected light along the bottom, a gloss cap and a sparkle.
    /// </summary>
    public static void Glossy(PixelImage image, Shape shape, Vector3 color, float outline = 0.065f, bool shadow = true)
    {
        var dark = Darken(color, 0.58f);
        var top = Lighten(color, 0.32f);
        var bottom = Darken(color, 0.22f);

        if (shadow) image.Fill(p => shape(p - new Vector2(0f, 0.075f)) - 0.01f, With(Black, 0.45f), 0.1f);
        image.Fill(shape, With(dark, 1f));

        Shape body = p => shape(p) + outline;
        image.Fill(body, (p, d) =>
        {
            var c = Mix(top, bottom, (p.Y + 0.85f) / 1.7f);
            var bevel = SmoothStep(0f, 0.2f, -d);
            return With(Mix(Darken(color, 0.3f), c, 0.45f + 0.55f * bevel), 1f);
        });

        // Light bouncing up from below, along the lower rim.
        image.Fill(p => Math.Max(body(p), -(body(p) + 0.09f)), (p, _) =>
            With(Lighten(color, 0.45f), 0.45f * SmoothStep(0.05f, 0.65f, p.Y)));

        // The gloss: the upper part of the body, clipped by a wide ellipse, fading towards the middle.
        image.Fill(
            p => Math.Max(body(p) + 0.05f, Sdf.Ellipse(p, new Vector2(-0.04f, -0.36f), new Vector2(0.66f, 0.46f))),
            (p, _) => With(White, 0.1f + 0.5f * MathF.Pow(Clamp01((-0.05f - p.Y) / 0.75f), 1.3f)));

        image.Fill(p => Math.Max(Sdf.Circle(p, new Vector2(-0.3f, -0.44f), 0.075f), body(p) + 0.02f), With(White, 0.9f), 0.05f);
    }

    /// <summary>A white emblem that reads on top of any piece: dark glow, dark outline, white body with a soft top light.</summary>
    public static void Emblem(PixelImage image, Shape shape, Vector3? fill = null, float outline = 0.055f)
    {
        var body = fill ?? White;
        image.Fill(p => shape(p) - outline - 0.06f, With(Black, 0.4f), 0.12f);
        image.Fill(p => shape(p) - outline, With(new Vector3(0.08f, 0.08f, 0.14f), 0.95f));
        image.Fill(shape, (p, _) => With(Mix(body, Darken(body, 0.18f), (p.Y + 0.8f) / 1.6f), 1f));
        image.Fill(p => Math.Max(shape(p) + 0.03f, p.Y + 0.05f), With(White, 0.35f));
    }

    /// <summary>A flat icon in the picture's tint with a soft shadow: the UI multiplies it by the widget's colour.</summary>
    public static void Icon(PixelImage image, Shape shape, Vector3 color)
    {
        image.Fill(p => shape(p - new Vector2(0f, 0.05f)), With(Black, 0.35f), 0.08f);
        image.Fill(shape, (p, _) => With(Mix(color, Darken(color, 0.12f), (p.Y + 1f) / 2f), 1f));
    }
}
