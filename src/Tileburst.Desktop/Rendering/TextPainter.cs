using System.Numerics;
using System.Text;
using Raylib_cs;
using Tileburst.Engine;
using RayColor = Raylib_cs.Color;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// Draws and measures text with the smoothed default font. Texts change rarely (scores are cached
/// by the widgets), so each string's UTF-8 bytes are kept and no frame allocates for text.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    private const int CacheLimit = 1024;
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private readonly SmoothFont font = new();

    /// <summary>Draws text inside a box of the given width, aligned, centred vertically on <paramref name="centre"/>.</summary>
    public void Draw(string text, Vector2 centre, float boxWidth, float size, TextAlignment alignment, RayColor color, RayColor shadow)
    {
        if (text.Length == 0 || size <= 0.5f) return;
        var bytes = Bytes(text);
        var spacing = size / font.BaseSize;
        fixed (byte* p = bytes)
        {
            var measured = Raylib.MeasureTextEx(font.Font, (sbyte*)p, size, spacing);
            var x = alignment switch
            {
                TextAlignment.Left => centre.X - boxWidth * 0.5f,
                TextAlignment.Right => centre.X + boxWidth * 0.5f - measured.X,
                _ => centre.X - measured.X * 0.5f,
            };
            var at = new Vector2(x, centre.Y - measured.Y * 0.5f);
            if (shadow.A > 0) Raylib.DrawTextEx(font.Font, (sbyte*)p, at + new Vector2(0f, Math.Max(1f, size * 0.07f)), size, spacing, shadow);
            Raylib.DrawTextEx(font.Font, (sbyte*)p, at, size, spacing, color);
        }
    }

    private byte[] Bytes(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        if (utf8.Count >= CacheLimit) utf8.Clear();
        var count = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        utf8[text] = bytes;
        return bytes;
    }

    public void Dispose() => font.Dispose();
}
