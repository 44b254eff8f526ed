/*
 * Paints two small masks once, a hard-edged disc and a soft falloff, then stretches them over
 * boxes of any size, tinted by the draw colour. Rounded and Shadow each limit the corner to half
 * the box's shorter side before NineSlice cuts the mask up, as its layout relies on that. The
 * constructor and Dispose need the window's GL context, and neither mask may be drawn after
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Tileburst.Desktop.Art;
using Tileburst.Engine;
using RayColor = Raylib_cs.Color;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// Rounded boxes and soft shadows of any size, anti-aliased without multisampling: each is drawn
/// as nine pieces cut from a small painted texture (quarter discs in the corners, a straight rim
/// on the sides, solid in the middle).
/// </summary>
public sealed class BoxPainter : IDisposable
{
    private const int Size = 64;
    private const float Half = Size / 2f;
    private readonly Texture2D solid;
    private readonly Texture2D soft;

    public BoxPainter()
    {
        var disc = new PixelImage(Size);
        disc.Fill(p => Sdf.Circle(p, Vector2.Zero, 1f - disc.PixelSize * 0.5f), new Vector4(1f));
        solid = SpriteLibrary.Upload(disc);
        var blur = new PixelImage(Size);
        blur.Fill(p => p.Length() - 1f, (p, _) =>
        {
            // Smoothstep of the distance from the rim: alpha is 1 at the centre, 0.5 halfway and 0
            // at the rim, flat at both ends so the fade shows no line where it starts or stops.
            var t = Math.Clamp(1f - p.Length(), 0f, 1f);
            return new Vector4(1f, 1f, 1f, t * t * (3f - 2f * t));
        });
        soft = SpriteLibrary.Upload(blur);
        Raylib.SetTextureFilter(solid, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(soft, TextureFilter.Bilinear);
    }

    public static void Rect(Rectangle r, RayColor color) => Raylib.DrawRectangleRec(r, color);

    public void Rounded(Rectangle r, float radius, RayColor color)
    {
        // Width and height must not be negative, or the upper bound falls below zero and
        // Math.Clamp throws.
        radius = Math.Clamp(radius, 0f, Math.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        NineSlice(solid, r, radius, color);
    }

    /// <summary>A soft shadow around a box: <paramref name="blur"/> is how far it fades out beyond the box.</summary>
    public void Shadow(Rectangle r, float radius, float blur, RayColor color)
    {
        // Half the blur goes on each side: a 100x40 box with radius 8 and blur 12 grows to 112x52,
        // with corners of 20, so the fade starts inside the box.
        var grown = new Rectangle(r.X - blur * 0.5f, r.Y - blur * 0.5f, r.Width + blur, r.Height + blur);
        var corner = Math.Min(radius + blur, Math.Min(grown.Width, grown.Height) * 0.5f);
        NineSlice(soft, grown, corner, color);
    }

    /// <summary>
    /// Needs 2c to be at most each side of r, or the corners overlap and blend twice.
    /// </summary>
    private static void NineSlice(Texture2D t, Rectangle r, float c, RayColor color)
    {
        var innerW = r.Width - 2f * c;
        var innerH = r.Height - 2f * c;
        var x0 = r.X;
        var x1 = r.X + c;
        var x2 = r.X + r.Width - c;
        var y0 = r.Y;
        var y1 = r.Y + c;
        var y2 = r.Y + r.Height - c;
        // Corners.
        Piece(t, new Rectangle(0, 0, Half, Half), new Rectangle(x0, y0, c, c), color);
        Piece(t, new Rectangle(Half, 0, Half, Half), new Rectangle(x2, y0, c, c), color);
        Piece(t, new Rectangle(0, Half, Half, Half), new Rectangle(x0, y2, c, c), color);
        Piece(t, new Rectangle(Half, Half, Half, Half), new Rectangle(x2, y2, c, c), color);
        // A 100x40 box with c = 20 leaves innerW 60 and innerH 0, so only the top and bottom
        // strips join the corners.
        if (innerW > 0f)
        {
            // The one-texel strip runs from 31.5 to 32.5, the centres of the two mirrored middle
            // columns, so stretching it gives an even colour along the side.
            Piece(t, new Rectangle(Half - 0.5f, 0, 1, Half), new Rectangle(x1, y0, innerW, c), color);
            Piece(t, new Rectangle(Half - 0.5f, Half, 1, Half), new Rectangle(x1, y2, innerW, c), color);
        }
        if (innerH > 0f)
        {
            Piece(t, new Rectangle(0, Half - 0.5f, Half, 1), new Rectangle(x0, y1, c, innerH), color);
            Piece(t, new Rectangle(Half, Half - 0.5f, Half, 1), new Rectangle(x2, y1, c, innerH), color);
        }
        if (innerW > 0f && innerH > 0f) Piece(t, new Rectangle(Half - 0.5f, Half - 0.5f, 1, 1), new Rectangle(x1, y1, innerW, innerH), color);
    }

    private static void Piece(Texture2D t, Rectangle source, Rectangle dest, RayColor color) =>
        Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, color);

    public void Dispose()
    {
        Raylib.UnloadTexture(solid);
        Raylib.UnloadTexture(soft);
    }
}
