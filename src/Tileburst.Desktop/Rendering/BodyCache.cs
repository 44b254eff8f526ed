using System.Numerics;
using Raylib_cs;
using EngineColor = Tileburst.Engine.Color;

namespace Tileburst.Desktop.Rendering;

public enum BodyKind : byte { Button = 1, Card, StyledBox }

/// <summary>
/// Everything a widget's body (its shadow and rounded boxes, no text) is painted from: its kind, size
/// and colours, the state that changes its look, the scale of the canvas on screen and where inside a
/// window pixel it starts. Two bodies with equal keys are the same pixels.
/// </summary>
public readonly record struct BodyKey(BodyKind Kind, Vector2 Size, EngineColor Color, float Radius, float Alpha, int Flags, string? Sprite, float Scale, Vector2 Phase)
{
    public const int Pressed = 1;
    public const int Enabled = 2;
}

/// <summary>
/// Widget bodies kept as pictures: a button or a panel that looks the same as last frame is painted
/// once into a texture at the window's scale and then copied pixel for pixel, instead of blending its
/// shadow and half a dozen rounded boxes anew every frame. A body is kept only once it is wanted two
/// drawn frames running, so a widget that slides or fades is painted directly and fills no texture.
/// The textures hold premultiplied colour, as the window does, so a copy blends exactly as the
/// painting would.
/// </summary>
public sealed class BodyCache : IDisposable
{
    /// <summary>Canvas pixels around a body's box that its shadow may reach.</summary>
    public const float Margin = 16f;

    private const int Limit = 160;
    private const int MaxIdleFrames = 600;

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public int LastUsed;
    }

    private readonly Dictionary<BodyKey, Entry> entries = new();
    private HashSet<BodyKey> wantedBefore = new();
    private HashSet<BodyKey> wanted = new();
    private readonly List<BodyKey> evict = new();
    private readonly Action<BodyKey, Rectangle> paint;
    private int frame;

    /// <param name="paint">Paints a body from its key into a box in canvas coordinates.</param>
    public BodyCache(Action<BodyKey, Rectangle> paint) => this.paint = paint;

    public int Count => entries.Count;

    /// <summary>How many bodies were painted into textures since start.</summary>
    public int Painted { get; private set; }

    /// <summary>The key for a body at <paramref name="box"/> (canvas coordinates) under this letterbox, and the window pixel its texture starts at.</summary>
    public static (BodyKey Key, Vector2 Origin) KeyFor(BodyKind kind, Rectangle box, EngineColor color, float radius, float alpha, int flags, string? sprite, Letterbox letterbox)
    {
        var at = new Vector2(letterbox.OffsetX + (box.X - Margin) * letterbox.Scale, letterbox.OffsetY + (box.Y - Margin) * letterbox.Scale);
        var origin = new Vector2(MathF.Floor(at.X), MathF.Floor(at.Y));
        return (new BodyKey(kind, new Vector2(box.Width, box.Height), color, radius, alpha, flags, sprite, letterbox.Scale, at - origin), origin);
    }

    /// <summary>Starts a drawn frame: what was wanted last frame may now be kept.</summary>
    public void BeginFrame()
    {
        frame++;
        (wantedBefore, wanted) = (wanted, wantedBefore);
        wanted.Clear();
        if (entries.Count == 0) return;
        evict.Clear();
        foreach (var (key, entry) in entries)
        {
            if (frame - entry.LastUsed > MaxIdleFrames) evict.Add(key);
        }
        foreach (var key in evict) Drop(key);
    }

    /// <summary>
    /// Notes that this frame draws the body; paints it into a texture when it was wanted last frame
    /// too. Call before the frame's drawing begins (it switches render targets).
    /// </summary>
    public void Want(BodyKey key)
    {
        wanted.Add(key);
        if (entries.TryGetValue(key, out var entry))
        {
            entry.LastUsed = frame;
            return;
        }
        if (!wantedBefore.Contains(key)) return;
        if (entries.Count >= Limit) DropLeastRecent();
        entries[key] = new Entry { Target = Paint(key), LastUsed = frame };
        Painted++;
    }

    /// <summary>Draws the kept body at its window pixel (inside the canvas camera); false when it is not kept.</summary>
    public bool TryDraw(BodyKey key, Vector2 origin, Letterbox letterbox)
    {
        if (!entries.TryGetValue(key, out var entry)) return false;
        var texture = entry.Target.Texture;
        // Render textures are stored bottom row first.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var dest = new Rectangle((origin.X - letterbox.OffsetX) / letterbox.Scale, (origin.Y - letterbox.OffsetY) / letterbox.Scale,
            texture.Width / letterbox.Scale, texture.Height / letterbox.Scale);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        return true;
    }

    private RenderTexture2D Paint(BodyKey key)
    {
        var width = (int)MathF.Ceiling((key.Size.X + 2f * Margin) * key.Scale + key.Phase.X) + 1;
        var height = (int)MathF.Ceiling((key.Size.Y + 2f * Margin) * key.Scale + key.Phase.Y) + 1;
        var target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(target);
        // Clear to no coverage: the texture then holds exactly what the body adds over anything.
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.BeginMode2D(new Camera2D(key.Phase, Vector2.Zero, 0f, key.Scale));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        paint(key, new Rectangle(Margin, Margin, key.Size.X, key.Size.Y));
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        return target;
    }

    private void DropLeastRecent()
    {
        var oldest = default(BodyKey);
        var at = int.MaxValue;
        foreach (var (key, entry) in entries)
        {
            if (entry.LastUsed < at)
            {
                at = entry.LastUsed;
                oldest = key;
            }
        }
        Drop(oldest);
    }

    private void Drop(BodyKey key)
    {
        if (!entries.Remove(key, out var entry)) return;
        Raylib.UnloadRenderTexture(entry.Target);
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadRenderTexture(entry.Target);
        entries.Clear();
    }
}
