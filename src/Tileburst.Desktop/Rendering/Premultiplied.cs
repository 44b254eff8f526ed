using Tileburst.Engine;
using RayColor = Raylib_cs.Color;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// The whole frame is blended with premultiplied alpha (textures are painted that way), so every
/// colour handed to Raylib goes through here.
/// </summary>
public static class Premultiplied
{
    public static RayColor From(Color c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new RayColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    /// <summary>Light added on top of what is drawn: colour with no coverage.</summary>
    public static RayColor Additive(float r, float g, float b) => new(ToByte(r), ToByte(g), ToByte(b), (byte)0);

    public static Color Lighten(Color c, float amount) =>
        new(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);

    public static Color Darken(Color c, float amount) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>The disabled look: most of the colour drained to grey.</summary>
    public static Color Greyed(Color c)
    {
        var l = Luminance(c) * 0.7f + 0.15f;
        return new Color(c.R * 0.25f + l * 0.75f, c.G * 0.25f + l * 0.75f, c.B * 0.25f + l * 0.75f, c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
