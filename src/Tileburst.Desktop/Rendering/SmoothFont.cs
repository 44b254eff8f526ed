using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// Raylib's default font, re-drawn four times larger with smoothed edges: the pixel glyphs are
/// sampled bilinearly and cut at a soft threshold, so text stays crisp and even at any size
/// instead of showing uneven pixel steps when scaled.
/// </summary>
public sealed unsafe class SmoothFont : IDisposable
{
    private const int Factor = 4;
    private Rectangle* recs;
    private GlyphInfo* glyphs;

    public SmoothFont()
    {
        var source = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(source.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var width = image.Width;
        var height = image.Height;
        var alpha = new float[width * height];
        var pixels = (byte*)image.Data;
        for (var i = 0; i < alpha.Length; i++) alpha[i] = pixels[i * 4 + 3] / 255f;
        Raylib.UnloadImage(image);

        var bigWidth = width * Factor;
        var bigHeight = height * Factor;
        var bytes = new byte[bigWidth * bigHeight * 4];
        for (var y = 0; y < bigHeight; y++)
        {
            for (var x = 0; x < bigWidth; x++)
            {
                var v = Bilinear(alpha, width, height, (x + 0.5f) / Factor - 0.5f, (y + 0.5f) / Factor - 0.5f);
                // The threshold sits a little under one half so that diagonal steps stay joined.
                var a = Math.Clamp((v - 0.42f) / 0.2f + 0.5f, 0f, 1f);
                var b = (byte)(a * 255f + 0.5f);
                var o = (y * bigWidth + x) * 4;
                bytes[o] = b;
                bytes[o + 1] = b;
                bytes[o + 2] = b;
                bytes[o + 3] = b;
            }
        }
        var texture = Art.SpriteLibrary.UploadWithMips(bytes, bigWidth, bigHeight);

        var count = source.GlyphCount;
        recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        glyphs = (GlyphInfo*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(GlyphInfo));
        for (var i = 0; i < count; i++)
        {
            var r = source.Recs[i];
            recs[i] = new Rectangle(r.X * Factor, r.Y * Factor, r.Width * Factor, r.Height * Factor);
            var g = source.Glyphs[i];
            g.OffsetX *= Factor;
            g.OffsetY *= Factor;
            g.AdvanceX *= Factor;
            glyphs[i] = g;
        }
        Font = new Font
        {
            BaseSize = source.BaseSize * Factor,
            GlyphCount = count,
            GlyphPadding = source.GlyphPadding * Factor,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        BaseSize = source.BaseSize;
    }

    public Font Font { get; }

    /// <summary>The size the glyphs were designed at: letter spacing is size / BaseSize, as Raylib's DrawText does.</summary>
    public int BaseSize { get; }

    private static float Bilinear(float[] a, int w, int h, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        float At(int px, int py) => px < 0 || py < 0 || px >= w || py >= h ? 0f : a[py * w + px];
        var top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        var bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    public void Dispose()
    {
        if (recs is null) return;
        Raylib.UnloadTexture(Font.Texture);
        NativeMemory.Free(recs);
        NativeMemory.Free(glyphs);
        recs = null;
        glyphs = null;
    }
}
