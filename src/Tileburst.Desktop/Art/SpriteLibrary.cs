using System.Reflection;
using Raylib_cs;
using Tileburst.Engine;
using GameArt = Tileburst.Game.Art;

namespace Tileburst.Desktop.Art;

/// <summary>A sprite's texture on the GPU and how to place it.</summary>
public readonly record struct SpriteTexture(Texture2D Texture, SpriteStyle Style);

/// <summary>A sprite painted and reduced off the window's thread, ready to upload: RGBA8 levels, largest first.</summary>
public sealed record PreparedSprite(string Name, Engine.Color Tint, SpriteStyle Style, int Size, int Levels, byte[] Pixels);

/// <summary>The sprites painted ahead of the first frame.</summary>
public sealed record PaintedSet(IReadOnlyList<PreparedSprite> Sprites);

/// <summary>
/// The textures of every sprite, painted once: the game's named pictures at start-up, any other
/// name the first time it is drawn. Keyed by name and tint, so a look-up allocates nothing.
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    private readonly Dictionary<(string Name, Engine.Color Tint), SpriteTexture> textures = new();

    /// <summary>Every sprite the game names, painted at start-up so no frame stalls on first use.</summary>
    public static List<(string Name, Engine.Color Tint)> PreloadNames()
    {
        var names = new List<(string, Engine.Color)>();
        foreach (var field in typeof(GameArt).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is Sprite sprite) names.Add((sprite.Name, sprite.Tint));
        }
        foreach (var color in GameArt.PieceColors)
        {
            var piece = GameArt.Piece(color);
            names.Add((piece.Name, piece.Tint));
        }
        names.Add((SpritePainter.LockIconName, Engine.Color.White));
        return names.Distinct().ToList();
    }

    /// <summary>
    /// Paints the preloaded sprites on worker threads (painting is plain CPU work on private
    /// pictures), so it overlaps opening the window and loading the levels.
    /// </summary>
    public static Task<PaintedSet> PaintPreloadAsync() => Task.Run(() =>
    {
        var names = PreloadNames();
        var prepared = new PreparedSprite[names.Count];
        Parallel.For(0, names.Count, i => prepared[i] = Prepare(names[i].Name, names[i].Tint));
        return new PaintedSet(prepared);
    });

    /// <summary>Paints every sprite the game names, on this thread, and uploads them.</summary>
    public void Preload()
    {
        foreach (var (name, tint) in PreloadNames()) Get(name, tint);
    }

    /// <summary>Uploads sprites painted ahead (see <see cref="PaintPreloadAsync"/>).</summary>
    public void Adopt(PaintedSet painted)
    {
        foreach (var sprite in painted.Sprites)
        {
            if (textures.ContainsKey((sprite.Name, sprite.Tint))) continue;
            textures[(sprite.Name, sprite.Tint)] = new SpriteTexture(Upload(sprite), sprite.Style);
        }
    }

    public SpriteTexture Get(Sprite sprite) => Get(sprite.Name, sprite.Tint);

    public SpriteTexture Get(string name, Engine.Color tint)
    {
        if (textures.TryGetValue((name, tint), out var found)) return found;
        var prepared = Prepare(name, tint);
        var entry = new SpriteTexture(Upload(prepared), prepared.Style);
        textures[(name, tint)] = entry;
        return entry;
    }

    public static PreparedSprite Prepare(string name, Engine.Color tint)
    {
        var painted = SpritePainter.Paint(name, tint);
        var (pixels, levels) = MipChain(painted.Image.ToRgba8(), painted.Image.Size);
        return new PreparedSprite(name, tint, painted.Style, painted.Image.Size, levels, pixels);
    }

    /// <summary>Uploads a painted picture with mipmaps, so pieces stay smooth when drawn small.</summary>
    public static Texture2D Upload(PixelImage image)
    {
        var (pixels, levels) = MipChain(image.ToRgba8(), image.Size);
        return Upload(pixels, image.Size, levels);
    }

    private static Texture2D Upload(PreparedSprite sprite) => Upload(sprite.Pixels, sprite.Size, sprite.Levels);

    private static unsafe Texture2D Upload(byte[] pixels, int size, int levels)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var cpu = new Image { Data = data, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(cpu);
        }
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// The picture followed by each half-size level down to one pixel, every pixel the mean of the
    /// four above it: the pixels are premultiplied, so averaging never darkens edges. Done on the
    /// CPU: painting threads make them, and the software renderer's own mipmap making costs the
    /// window's thread a shader compilation on first use.
    /// </summary>
    public static (byte[] Pixels, int Levels) MipChain(byte[] top, int size) => MipChain(top, size, size);

    /// <summary>
    /// As <see cref="MipChain(byte[], int)"/> for a rectangle. Only sides that halve evenly down to
    /// one pixel get a chain; any other picture keeps its one level, since a chain that stops short
    /// leaves the texture incomplete and trilinear sampling would show nothing.
    /// </summary>
    public static (byte[] Pixels, int Levels) MipChain(byte[] top, int width, int height)
    {
        var total = 0;
        var levels = 0;
        for (int w = width, h = height; w >= 1 && h >= 1; w /= 2, h /= 2)
        {
            total += w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
            if (w % 2 != 0 || h % 2 != 0) return (top, 1);
        }
        var chain = new byte[total];
        Array.Copy(top, chain, width * height * 4);
        var from = 0;
        var to = width * height * 4;
        var side = width;
        var rows = height;
        for (var level = 1; level < levels; level++)
        {
            var halfW = side / 2;
            var halfH = rows / 2;
            for (var y = 0; y < halfH; y++)
            {
                for (var x = 0; x < halfW; x++)
                {
                    var a = from + ((2 * y) * side + 2 * x) * 4;
                    var b = a + side * 4;
                    var o = to + (y * halfW + x) * 4;
                    for (var k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[a + 4 + k] + chain[b + k] + chain[b + 4 + k] + 2) >> 2);
                }
            }
            from = to;
            to += halfW * halfH * 4;
            side = halfW;
            rows = halfH;
        }
        return (chain, levels);
    }

    /// <summary>Uploads RGBA8 pixels (premultiplied) with a mip chain made on the CPU, filtered trilinearly.</summary>
    public static unsafe Texture2D UploadWithMips(byte[] rgba, int width, int height)
    {
        var (pixels, levels) = MipChain(rgba, width, height);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var cpu = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(cpu);
        }
        Raylib.SetTextureFilter(texture, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) Raylib.UnloadTexture(entry.Texture);
        textures.Clear();
    }
}
