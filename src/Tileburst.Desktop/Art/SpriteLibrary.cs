using System.Reflection;
using Raylib_cs;
using Tileburst.Engine;
using GameArt = Tileburst.Game.Art;

namespace Tileburst.Desktop.Art;

/// <summary>A sprite's texture on the GPU and how to place it.</summary>
public readonly record struct SpriteTexture(Texture2D Texture, SpriteStyle Style);

/// <summary>
/// The textures of every sprite, painted once: the game's named pictures at start-up, any other
/// name the first time it is drawn. Keyed by name and tint, so a look-up allocates nothing.
/// </summary>
public sealed class SpriteLibrary : IDisposable
{
    private readonly Dictionary<(string Name, Engine.Color Tint), SpriteTexture> textures = new();

    /// <summary>Paints every sprite the game names, so no frame stalls on first use.</summary>
    public void Preload()
    {
        foreach (var field in typeof(GameArt).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is Sprite sprite) Get(sprite.Name, sprite.Tint);
        }
        foreach (var color in GameArt.PieceColors) Get(GameArt.Piece(color));
        Get(SpritePainter.LockIconName, Engine.Color.White);
    }

    public SpriteTexture Get(Sprite sprite) => Get(sprite.Name, sprite.Tint);

    public SpriteTexture Get(string name, Engine.Color tint)
    {
        if (textures.TryGetValue((name, tint), out var found)) return found;
        var painted = SpritePainter.Paint(name, tint);
        var texture = Upload(painted.Image);
        var entry = new SpriteTexture(texture, painted.Style);
        textures[(name, tint)] = entry;
        return entry;
    }

    /// <summary>Uploads a painted picture with mipmaps, so pieces stay smooth when drawn small.</summary>
    public static unsafe Texture2D Upload(PixelImage image)
    {
        var bytes = image.ToRgba8();
        Texture2D texture;
        fixed (byte* data = bytes)
        {
            var cpu = new Image { Data = data, Width = image.Size, Height = image.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(cpu);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) Raylib.UnloadTexture(entry.Texture);
        textures.Clear();
    }
}
