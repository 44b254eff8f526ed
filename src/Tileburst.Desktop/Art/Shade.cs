/*
 * Pure colour helpers that the painters call, often once per pixel inside the callbacks given to
 * PixelImage. Colours stay RGB vectors while they are blended, and With attaches the alpha last,
 * giving the Vector4 that Fill multiplies by coverage.
 */
using System.Numerics;
using Tileburst.Engine;

namespace Tileburst.Desktop.Art;

/// <summary>Colour arithmetic for the painters (linear 0..1 RGB, straight alpha).</summary>
public static class Shade
{
    public static readonly Vector3 White = Vector3.One;
    public static readonly Vector3 Black = Vector3.Zero;

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static Vector3 Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    public static Vector4 With(Vector3 rgb, float alpha) => new(rgb, alpha);

    public static Vector3 Lighten(Vector3 c, float amount) => Vector3.Lerp(c, White, amount);

    public static Vector3 Darken(Vector3 c, float amount) => c * (1f - amount);

    /// <summary>
    /// Clamps t, unlike Lighten, because painters pass position gradients that can leave 0..1.
    /// </summary>
    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        // The edges may be given in falling order: SmoothStep(0.1, 0, 0.025) has t = 0.75 and
        // returns about 0.84.
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Clamp01(float x) => Math.Clamp(x, 0f, 1f);

    /// <summary>A colour from hue (0..1 around the wheel), saturation and value.</summary>
    public static Vector3 Hsv(float h, float s, float v)
    {
        // The double remainder wraps negative hues too: -0.25 becomes 0.75, then 4.5, so sector 4
        // with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Vector3(v, t, p),
            1 => new Vector3(q, v, p),
            2 => new Vector3(p, v, t),
            3 => new Vector3(p, q, v),
            4 => new Vector3(t, p, v),
            _ => new Vector3(v, p, q),
        };
    }

    /// <summary>A repeatable pseudo-random number in 0..1 for integer coordinates (speckle, brick variation).</summary>
    public static float Hash(int x, int y)
    {
        unchecked
        {
            // The products may overflow int; unchecked lets them wrap.
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            // Keeps 24 bits, which a float holds exactly.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
