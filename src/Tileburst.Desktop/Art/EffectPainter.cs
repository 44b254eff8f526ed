using System.Numerics;
using static Tileburst.Desktop.Art.Shade;

namespace Tileburst.Desktop.Art;

/// <summary>The pictures of the bomb effects: sweeps, rings, rays and flashes. All soft-edged and light-filled.</summary>
public static class EffectPainter
{
    /// <summary>
    /// A beam along x (row) or y (column): a white-hot core in a coloured glow, even along its length
    /// so it can be stretched over a whole line of the board.
    /// </summary>
    public static void Sweep(PixelImage image, Vector3 color, bool vertical)
    {
        image.Fill(p => Sdf.Box(p, Vector2.Zero, new Vector2(1f)), (p, _) =>
        {
            var across = Math.Abs(vertical ? p.X : p.Y);
            var along = Math.Abs(vertical ? p.Y : p.X);
            var glow = MathF.Exp(-MathF.Pow(across / 0.45f, 2f));
            var core = MathF.Exp(-MathF.Pow(across / 0.12f, 2f));
            // Only the last few texels fade: stretched, the ends stay soft but the line stays full.
            var ends = SmoothStep(1f, 0.9f, along);
            var c = Mix(color, White, core);
            return With(c, Clamp01((0.75f * glow + core) * ends));
        });
    }

    /// <summary>A shock ring: a bright thin ring with a soft glow inside it.</summary>
    public static void Ring(PixelImage image, Vector3 color)
    {
        image.Fill(p => Sdf.Circle(p, Vector2.Zero, 1f), (p, _) =>
        {
            var r = p.Length();
            var ring = MathF.Exp(-MathF.Pow((r - 0.84f) / 0.09f, 2f));
            var inner = 0.3f * SmoothStep(0.3f, 0.84f, r) * SmoothStep(0.98f, 0.84f, r);
            return With(Mix(color, White, ring * 0.6f), Clamp01(ring + inner));
        });
    }

    /// <summary>The colour bomb's wave: a ring whose hue turns around it.</summary>
    public static void RainbowRing(PixelImage image)
    {
        image.Fill(p => Sdf.Circle(p, Vector2.Zero, 1f), (p, _) =>
        {
            var r = p.Length();
            var hue = MathF.Atan2(p.Y, p.X) / (2f * MathF.PI);
            var ring = MathF.Exp(-MathF.Pow((r - 0.82f) / 0.09f, 2f));
            var inner = 0.25f * SmoothStep(0.3f, 0.82f, r) * SmoothStep(0.98f, 0.82f, r);
            var c = Mix(Hsv(hue, 0.75f, 1f), White, 0.25f * ring);
            return With(c, Clamp01(ring + inner));
        });
    }

    /// <summary>Rays of light from the centre, twelve long and twelve short, fading outwards.</summary>
    public static void Rays(PixelImage image, Vector3 color)
    {
        image.Fill(p => Sdf.Circle(p, Vector2.Zero, 1f), (p, _) =>
        {
            var r = p.Length();
            var a = MathF.Atan2(p.Y, p.X);
            var spokes = MathF.Pow(Math.Abs(MathF.Cos(a * 6f)), 24f);
            var between = 0.6f * MathF.Pow(Math.Abs(MathF.Cos(a * 6f + MathF.PI / 2f)), 40f) * SmoothStep(0.75f, 0.3f, r);
            var fade = SmoothStep(1f, 0.15f, r);
            var centre = MathF.Exp(-MathF.Pow(r / 0.22f, 2f));
            return With(Mix(color, White, centre), Clamp01((spokes + between) * fade + centre));
        });
    }

    /// <summary>A round flash: white at the centre, the colour at its soft edge.</summary>
    public static void Flash(PixelImage image, Vector3 color)
    {
        image.Fill(p => Sdf.Circle(p, Vector2.Zero, 1f), (p, _) =>
        {
            var r = p.Length();
            var glow = MathF.Pow(Clamp01(1f - r), 1.6f);
            return With(Mix(color, White, SmoothStep(0.7f, 0.1f, r)), glow);
        });
    }
}
