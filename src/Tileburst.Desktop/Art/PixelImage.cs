using System.Numerics;

namespace Tileburst.Desktop.Art;

/// <summary>A signed distance at a point: negative inside the shape, in normalised units.</summary>
public delegate float Shape(Vector2 p);

/// <summary>The straight-alpha colour of a layer at a point, given the shape's distance there.</summary>
public delegate Vector4 Paint(Vector2 p, float distance);

/// <summary>
/// A square picture painted on the CPU, layer over layer, from distance functions. Coordinates are
/// normalised: x and y run from -1 to 1 across the picture, y downwards. Pixels are kept with
/// premultiplied alpha so that filtering and mipmaps never darken the edges.
/// </summary>
public sealed class PixelImage
{
    private readonly float[] pixels;

    public PixelImage(int size)
    {
        Size = size;
        pixels = new float[size * size * 4];
    }

    public int Size { get; }

    /// <summary>One pixel in normalised units.</summary>
    public float PixelSize => 2f / Size;

    /// <summary>Paints a layer over the picture where the shape is, anti-aliased; a feather (normalised units) softens the edge.</summary>
    public void Fill(Shape shape, Paint paint, float feather = 0f)
    {
        var edge = Math.Max(PixelSize, feather);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = PointAt(x, y);
                var d = shape(p);
                var coverage = Coverage(d, edge);
                if (coverage <= 0f) continue;
                var c = paint(p, d);
                var a = Math.Clamp(c.W * coverage, 0f, 1f);
                if (a <= 0f) continue;
                var i = (y * Size + x) * 4;
                var keep = 1f - a;
                pixels[i] = c.X * a + pixels[i] * keep;
                pixels[i + 1] = c.Y * a + pixels[i + 1] * keep;
                pixels[i + 2] = c.Z * a + pixels[i + 2] * keep;
                pixels[i + 3] = a + pixels[i + 3] * keep;
            }
        }
    }

    public void Fill(Shape shape, Vector4 color, float feather = 0f) => Fill(shape, (_, _) => color, feather);

    /// <summary>Adds light where the shape is (no alpha change beyond what is already there).</summary>
    public void AddLight(Shape shape, Paint paint, float feather = 0f)
    {
        var edge = Math.Max(PixelSize, feather);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = PointAt(x, y);
                var d = shape(p);
                var coverage = Coverage(d, edge);
                if (coverage <= 0f) continue;
                var c = paint(p, d);
                var k = c.W * coverage;
                var i = (y * Size + x) * 4;
                var alpha = pixels[i + 3];
                pixels[i] = Math.Min(alpha, pixels[i] + c.X * k * alpha);
                pixels[i + 1] = Math.Min(alpha, pixels[i + 1] + c.Y * k * alpha);
                pixels[i + 2] = Math.Min(alpha, pixels[i + 2] + c.Z * k * alpha);
            }
        }
    }

    /// <summary>Cuts the shape out of what is painted so far.</summary>
    public void Erase(Shape shape, float feather = 0f)
    {
        var edge = Math.Max(PixelSize, feather);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var coverage = Coverage(shape(PointAt(x, y)), edge);
                if (coverage <= 0f) continue;
                var i = (y * Size + x) * 4;
                var keep = 1f - coverage;
                for (var k = 0; k < 4; k++) pixels[i + k] *= keep;
            }
        }
    }

    public float AlphaAt(int x, int y) => pixels[(y * Size + x) * 4 + 3];

    /// <summary>Premultiplied RGBA, 8 bits a channel, rows from the top.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[pixels.Length];
        for (var i = 0; i < pixels.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(pixels[i] * 255f), 0, 255);
        return bytes;
    }

    private Vector2 PointAt(int x, int y) => new((x + 0.5f) * PixelSize - 1f, (y + 0.5f) * PixelSize - 1f);

    private static float Coverage(float distance, float edge) => Math.Clamp(0.5f - distance / edge, 0f, 1f);
}
