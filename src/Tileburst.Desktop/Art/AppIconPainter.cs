using System.Numerics;
using static Tileburst.Desktop.Art.Shade;
using GameArt = Tileburst.Game.Art;

namespace Tileburst.Desktop.Art;

/// <summary>
/// The program's icon: a rounded dark board tile holding four of the game's pieces in a square, each
/// painted exactly as on the board. The same picture is the window icon, the Windows exe's icon, the
/// Linux desktop entry's icon and the macOS bundle's icon.
/// </summary>
public static class AppIconPainter
{
    /// <summary>The sizes the window is given; the window system picks the one it needs.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64];

    // Top left, top right, bottom left, bottom right: four outlines that differ even at 16 pixels.
    private static readonly string[] Pieces = ["Red", "Blue", "Green", "Yellow"];

    private static readonly Vector3 Board = Shade.Hex(0x2A2F4A);

    public static PixelImage Paint(int size)
    {
        var image = new PixelImage(size);
        // The tile leaves a thin margin so its rounded corners show against any background.
        var margin = size * 0.035f * image.PixelSize;
        var half = 1f - margin;
        Shape tile = p => Sdf.Box(p, Vector2.Zero, new Vector2(half), 0.34f);
        image.Fill(tile, With(Darken(Board, 0.55f), 1f));
        var rim = Math.Max(0.035f, image.PixelSize);
        image.Fill(p => tile(p) + rim, (p, d) =>
        {
            var c = Mix(Lighten(Board, 0.22f), Darken(Board, 0.3f), (p.Y + 1f) / 2f);
            var bevel = SmoothStep(0f, 0.16f, -d);
            return With(Mix(Lighten(Board, 0.35f), c, 0.35f + 0.65f * bevel), 1f);
        });

        // Two by two cells in whole pixels, so each piece's picture lands on the grid unscaled.
        var gap = Math.Max(1, (int)MathF.Round(size * 0.035f));
        // Small icons spend less on the border: there every pixel of a piece counts.
        var inset = Math.Max(1, (int)MathF.Round(size * (size < 32 ? 0.07f : 0.11f)));
        var cell = (size - 2 * inset - gap) / 2;
        var start = (size - 2 * cell - gap) / 2;
        for (var i = 0; i < Pieces.Length; i++)
        {
            var x = start + i % 2 * (cell + gap);
            var y = start + i / 2 * (cell + gap);
            // Below 32 pixels the cells would only blur the pieces.
            if (size >= 32)
            {
                var background = new PixelImage(cell);
                TilePainter.Background(background, Rgb(GameArt.CellBackground.Tint) * (i % 3 == 0 ? 1.12f : 0.92f));
                Place(image, background, x, y);
            }
            var sprite = GameArt.Piece(Pieces[i]);
            var piece = new PixelImage(cell);
            PiecePainter.Paint(piece, Pieces[i], PiecePainter.ShapeOf(Pieces[i])!, Rgb(sprite.Tint));
            Place(image, piece, x, y);
        }
        return image;
    }

    /// <summary>Straight-alpha RGBA, 8 bits a channel, rows from the top: what icon files and window systems take.</summary>
    public static byte[] StraightRgba(PixelImage image)
    {
        var rgba = image.ToRgba8();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 0)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
                continue;
            }
            for (var k = 0; k < 3; k++) rgba[i + k] = (byte)Math.Min(255, (rgba[i + k] * 255 + a / 2) / a);
        }
        return rgba;
    }

    /// <summary>Lays a smaller picture over the image with its top left corner at pixel (x, y).</summary>
    private static void Place(PixelImage image, PixelImage part, int x, int y)
    {
        var pixels = part.ToRgba8();
        var px = image.PixelSize;
        var centre = new Vector2((x + part.Size / 2f) * px - 1f, (y + part.Size / 2f) * px - 1f);
        // A box exactly on pixel edges covers its pixels fully and no others, so the part's own
        // anti-aliasing is all that shows.
        image.Fill(p => Sdf.Box(p, centre, new Vector2(part.Size * px / 2f)), (p, _) =>
        {
            var u = Math.Clamp((int)MathF.Floor((p.X + 1f) / px) - x, 0, part.Size - 1);
            var v = Math.Clamp((int)MathF.Floor((p.Y + 1f) / px) - y, 0, part.Size - 1);
            var i = (v * part.Size + u) * 4;
            var a = pixels[i + 3] / 255f;
            if (a <= 0f) return Vector4.Zero;
            return new Vector4(pixels[i] / 255f / a, pixels[i + 1] / 255f / a, pixels[i + 2] / 255f / a, a);
        });
    }
}
