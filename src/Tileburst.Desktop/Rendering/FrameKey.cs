using System.Numerics;
using Tileburst.Engine;
using EngineColor = Tileburst.Engine.Color;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// Everything one drawn thing's pixels depend on: a world sprite or a canvas widget, with every value
/// the renderer reads from it. Unused fields stay at their defaults, so two entries are equal exactly
/// when the renderer would draw them alike. <see cref="Source"/> is the renderer or widget itself: it
/// tells which entries of two frames are the same thing when some came or went between them.
/// </summary>
public readonly record struct DrawnEntry(
    byte Kind,
    object? Picture,
    string? Text,
    Vector3 Position,
    Vector2 ObjectScale,
    Vector2 Size,
    EngineColor Color,
    AnimatedLook Look,
    float Radius,
    float Fill,
    float FontSize,
    int Order,
    int Flags,
    object? Source = null);

/// <summary>
/// A frame's picture as a list of what it draws, in drawing order. The window compares this frame's key
/// with the one it last drew and skips drawing when they are equal: the comparison is of every value,
/// never a hash, so an unchanged key can only mean an unchanged picture.
/// </summary>
public sealed class FrameKey
{
    private const byte SpriteKind = 1;
    private const byte PanelKind = 2;
    private const byte ImageKind = 3;
    private const byte TextKind = 4;
    private const byte ButtonKind = 5;
    private const int AmbientFlag = 1;

    private readonly List<DrawnEntry> entries = new();
    private Letterbox box;
    private (int Width, int Height) window;
    private (Vector3 Position, Vector2 Shake, float Size, EngineColor Background, bool HasCamera) camera;
    private bool valid;

    public int Count => entries.Count;

    /// <summary>The index among the captured widgets of the opaque one that hides all before it, or -1.</summary>
    public int Occluder { get; private set; } = -1;

    /// <summary>
    /// Collects this frame's drawables into <paramref name="world"/> (sorted into drawing order) and
    /// <paramref name="widgets"/>, as the renderer draws them, and fills the key from them.
    /// </summary>
    public void Capture(GameEngine engine, Letterbox letterbox, int windowWidth, int windowHeight, List<WorldSprite> world, List<UiElement> widgets)
    {
        world.Clear();
        widgets.Clear();
        SceneRenderer.CollectDrawables(engine, world, widgets);
        world.Sort(WorldSprite.Order);
        Capture(world, widgets, engine.MainCamera, letterbox, windowWidth, windowHeight, engine.Input.CanvasPosition, engine.Input.HasPosition);
    }

    /// <summary>
    /// Fills the key from this frame's sorted sprites and widgets (as <see cref="SceneRenderer.CollectDrawables"/>
    /// gives them), the window's size and where it puts the canvas, and the pointer that lights buttons.
    /// </summary>
    public void Capture(List<WorldSprite> sortedWorld, List<UiElement> widgets, Camera? mainCamera, Letterbox letterbox,
        int windowWidth, int windowHeight, Vector2 pointer, bool hasPointer)
    {
        entries.Clear();
        box = letterbox;
        window = (windowWidth, windowHeight);
        // What lies wholly under an opaque widget over the whole canvas cannot show: neither the world
        // (nor the camera it is seen through) nor the widgets before it are drawn, so none is keyed.
        var first = SceneRenderer.OccluderIndex(widgets);
        Occluder = first;
        camera = mainCamera is null || first >= 0
            ? default
            : (mainCamera.Owner.Position, mainCamera.ShakeOffset, mainCamera.OrthographicSize, mainCamera.Background, true);
        for (var i = 0; i < sortedWorld.Count && first < 0; i++)
        {
            var r = sortedWorld[i].Renderer;
            var obj = r.Owner;
            entries.Add(new DrawnEntry(SpriteKind, r.Sprite, null, obj.Position, obj.Scale, r.Size, r.Color,
                Animator.LookOf(obj), 0f, 0f, 0f, r.SortingOrder, r.Ambient ? AmbientFlag : 0, r));
        }
        for (var i = Math.Max(0, first); i < widgets.Count; i++) entries.Add(Widget(widgets[i], pointer, hasPointer));
        valid = true;
    }

    /// <summary>True when this key shows the same picture as <paramref name="other"/>.</summary>
    public bool SameAs(FrameKey other)
    {
        if (!valid || !other.valid) return false;
        if (box != other.box || window != other.window || camera != other.camera || entries.Count != other.entries.Count) return false;
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] != other.entries[i]) return false;
        }
        return true;
    }

    /// <summary>True when both keys share the window and camera and their first <paramref name="count"/> drawn things.</summary>
    public bool SameStart(FrameKey other, int count)
    {
        if (!valid || !other.valid || count > entries.Count || count > other.entries.Count) return false;
        if (box != other.box || window != other.window || camera != other.camera) return false;
        for (var i = 0; i < count; i++)
        {
            if (entries[i] != other.entries[i]) return false;
        }
        return true;
    }

    /// <summary>
    /// True when this picture differs from <paramref name="drawn"/>'s only in ambient looks: how brightly
    /// resting sprites shine, and how far an ambient sprite has breathed in place. Nothing moved,
    /// appeared or answers the player, so the change can wait a little.
    /// </summary>
    public bool OnlyAmbientChanged(FrameKey drawn)
    {
        if (!valid || !drawn.valid || box != drawn.box || window != drawn.window || camera != drawn.camera) return false;
        if (entries.Count != drawn.entries.Count) return false;
        var any = false;
        for (var i = 0; i < entries.Count; i++)
        {
            var now = entries[i];
            var was = drawn.entries[i];
            if (now == was) continue;
            if (now.Kind != SpriteKind) return false;
            var breathes = (now.Flags & AmbientFlag) != 0;
            var look = now.Look with { Glint = was.Look.Glint, Scale = breathes ? was.Look.Scale : now.Look.Scale };
            if (now with { Look = look, ObjectScale = breathes ? was.ObjectScale : now.ObjectScale } != was) return false;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The part of the window (whole pixels: x, y, width, height) that differs between the picture of
    /// <paramref name="drawn"/> and this one: the union of where each changed sprite or widget was and
    /// is, each widened by all it draws around itself (a cell's tray, a body's shadow and lip, a text's
    /// overhang and shadow), and of each thing that came or went. A board shake (the camera's shake
    /// alone changed) moves every sprite; it is drawn rounded to whole pixels, which the two pixels
    /// every part is widened by hold. Null when the window, the camera otherwise or the sheet that
    /// hides what is under it changed, when a changed, new or gone thing cannot be bounded, or when
    /// the change covers most of the canvas: the frame is then drawn whole.
    /// </summary>
    public (int X, int Y, int Width, int Height)? Damage(FrameKey drawn)
    {
        if (!Damage(drawn, scratch)) return null;
        if (scratch.Count == 0) return ((int)box.OffsetX, (int)box.OffsetY, 0, 0);
        var (x0, y0, x1, y1) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        foreach (var (x, y, w, h) in scratch)
        {
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x + w), Math.Max(y1, y + h));
        }
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Fills <paramref name="areas"/> with a few parts of the window (whole pixels) that together hold
    /// every pixel that differs between <paramref name="drawn"/>'s picture and this one, as
    /// <see cref="Damage(FrameKey)"/> bounds them: all changed sprites in one part, each changed widget
    /// in one, then parts merged while that costs no more pixels, or while there are too many. False
    /// when the frame is to be drawn whole; true with no parts when nothing changed. Parts may overlap;
    /// repainting a pixel twice does no harm.
    /// </summary>
    public bool Damage(FrameKey drawn, List<(int X, int Y, int Width, int Height)> areas)
    {
        areas.Clear();
        if (!valid || !drawn.valid || box != drawn.box || window != drawn.window) return false;
        // A board shake moves every sprite and nothing else: they are all repainted where they were and are.
        var shaken = camera != drawn.camera;
        if (shaken && (!camera.HasCamera || camera with { Shake = drawn.camera.Shake } != drawn.camera)) return false;
        if (Occluder != drawn.Occluder) return false;
        parts.Clear();
        var spriteMin = new Vector2(float.MaxValue);
        var spriteMax = new Vector2(float.MinValue);
        // The two lists are walked side by side. Entries of the same thing that are equal are drawn
        // alike and in the same order in both frames, so every pixel that differs lies where some
        // other entry of either frame draws: one that changed, came, went or moved in the order.
        var (i, j) = (0, 0);
        var indexed = false;
        while (i < entries.Count || j < drawn.entries.Count)
        {
            var hasNow = i < entries.Count;
            var hasWas = j < drawn.entries.Count;
            if (hasNow && hasWas && ReferenceEquals(entries[i].Source, drawn.entries[j].Source))
            {
                var (now, was) = (entries[i++], drawn.entries[j++]);
                if (now == was && !(shaken && now.Kind == SpriteKind)) continue;
                if (!Grow(now, camera, ref spriteMin, ref spriteMax) || !Grow(was, drawn.camera, ref spriteMin, ref spriteMax)) return false;
                continue;
            }
            if (!indexed)
            {
                Sources(this, nowSources);
                Sources(drawn, wasSources);
                indexed = true;
            }
            // One that went, one that came, or (both still there) two whose order changed.
            var went = hasWas && !nowSources.Contains(drawn.entries[j].Source!);
            var came = hasNow && !wasSources.Contains(entries[i].Source!);
            if (went || !came)
            {
                if (hasWas && !Grow(drawn.entries[j++], drawn.camera, ref spriteMin, ref spriteMax)) return false;
                if (went) continue;
            }
            if (hasNow && !Grow(entries[i++], camera, ref spriteMin, ref spriteMax)) return false;
        }
        if (spriteMin.X <= spriteMax.X) parts.Add((spriteMin, spriteMax));
        // Nothing changed (a frame drawn again on the once-a-second beat): the picture stands as it is.
        if (parts.Count == 0) return true;
        Merge(parts);
        var total = 0f;
        foreach (var (min, max) in parts)
        {
            var x0 = Math.Max((int)MathF.Floor(box.OffsetX + min.X * box.Scale) - 2, (int)box.OffsetX);
            var y0 = Math.Max((int)MathF.Floor(box.OffsetY + min.Y * box.Scale) - 2, (int)box.OffsetY);
            var x1 = Math.Min((int)MathF.Ceiling(box.OffsetX + max.X * box.Scale) + 2, (int)MathF.Ceiling(box.OffsetX + box.Width));
            var y1 = Math.Min((int)MathF.Ceiling(box.OffsetY + max.Y * box.Scale) + 2, (int)MathF.Ceiling(box.OffsetY + box.Height));
            if (x1 <= x0 || y1 <= y0) continue;
            areas.Add((x0, y0, x1 - x0, y1 - y0));
            total += (x1 - x0) * (float)(y1 - y0);
        }
        if (areas.Count == 0) areas.Add(((int)box.OffsetX, (int)box.OffsetY, 0, 0));
        if (total > 0.5f * box.Width * box.Height)
        {
            areas.Clear();
            return false;
        }
        return true;
    }

    /// <summary>
    /// False when the drawn thing at <paramref name="index"/> (in drawing order: the sprites, then the
    /// widgets) surely leaves this part of the window (whole pixels) untouched, by the same bounds that
    /// <see cref="Damage(FrameKey, List{ValueTuple{int, int, int, int}})"/> repaints by. True when it
    /// may touch it, or cannot be bounded.
    /// </summary>
    public bool Touches(int index, (int X, int Y, int Width, int Height) area)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        if (!Grow(entries[index], ref min, ref max)) return true;
        // Widened by the two pixels every damaged part is widened by.
        var x0 = box.OffsetX + min.X * box.Scale - 2f;
        var y0 = box.OffsetY + min.Y * box.Scale - 2f;
        var x1 = box.OffsetX + max.X * box.Scale + 2f;
        var y1 = box.OffsetY + max.Y * box.Scale + 2f;
        return x1 > area.X && x0 < area.X + area.Width && y1 > area.Y && y0 < area.Y + area.Height;
    }

    /// <summary>The most parts a frame is repainted in: each costs a pass over everything drawn.</summary>
    private const int MostParts = 3;

    private readonly List<(Vector2 Min, Vector2 Max)> parts = new();
    private readonly List<(int X, int Y, int Width, int Height)> scratch = new();

    /// <summary>Joins the two parts whose joining adds the fewest pixels, while that adds none or there are too many.</summary>
    private static void Merge(List<(Vector2 Min, Vector2 Max)> parts)
    {
        while (parts.Count > 1)
        {
            var (best, bi, bj) = (float.MaxValue, 0, 0);
            for (var i = 0; i < parts.Count; i++)
            {
                for (var j = i + 1; j < parts.Count; j++)
                {
                    var cost = Area(Vector2.Min(parts[i].Min, parts[j].Min), Vector2.Max(parts[i].Max, parts[j].Max))
                        - Area(parts[i].Min, parts[i].Max) - Area(parts[j].Min, parts[j].Max);
                    if (cost < best) (best, bi, bj) = (cost, i, j);
                }
            }
            if (best > 0f && parts.Count <= MostParts) return;
            parts[bi] = (Vector2.Min(parts[bi].Min, parts[bj].Min), Vector2.Max(parts[bi].Max, parts[bj].Max));
            parts.RemoveAt(bj);
        }
    }

    private static float Area(Vector2 min, Vector2 max) => Math.Max(0f, max.X - min.X) * Math.Max(0f, max.Y - min.Y);

    /// <summary>
    /// Adds where an entry draws to the damage: a sprite to the one part all sprites share (bounded
    /// through <paramref name="seenBy"/>, the camera of its frame), a widget as a part of its own.
    /// False when it cannot be bounded.
    /// </summary>
    private bool Grow(DrawnEntry e, (Vector3 Position, Vector2 Shake, float Size, EngineColor Background, bool HasCamera) seenBy,
        ref Vector2 spriteMin, ref Vector2 spriteMax)
    {
        if (e.Kind == SpriteKind)
        {
            if (!seenBy.HasCamera) return false;
            GrowSprite(e, seenBy, ref spriteMin, ref spriteMax);
            return true;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        if (!GrowWidget(e, ref min, ref max)) return false;
        parts.Add((min, max));
        return true;
    }

    private static void Sources(FrameKey key, HashSet<object> into)
    {
        into.Clear();
        foreach (var e in key.entries) into.Add(e.Source!);
    }

    private readonly HashSet<object> nowSources = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> wasSources = new(ReferenceEqualityComparer.Instance);

    private bool Grow(DrawnEntry e, ref Vector2 min, ref Vector2 max)
    {
        if (e.Kind == SpriteKind)
        {
            if (!camera.HasCamera) return false;
            GrowSprite(e, camera, ref min, ref max);
            return true;
        }
        return GrowWidget(e, ref min, ref max);
    }

    /// <summary>
    /// Widens the box by where a widget entry draws on the canvas: its rectangle, the body kept around
    /// it (shadows and lips stay inside the body cache's margin, or the cache would cut them off), and
    /// its text, which may reach beyond the rectangle. False for text of more than one line.
    /// </summary>
    private static bool GrowWidget(DrawnEntry e, ref Vector2 min, ref Vector2 max)
    {
        var scale = Vector2.Abs(e.Look.Scale);
        var half = Vector2.Abs(e.Size) * scale * 0.5f;
        var centre = new Vector2(e.Position.X + e.Look.Offset.X, e.Position.Y + e.Look.Offset.Y);
        var pad = e.Kind == TextKind ? 0f : BodyCache.Margin + 2f;
        min = Vector2.Min(min, centre - half - new Vector2(pad));
        max = Vector2.Max(max, centre + half + new Vector2(pad));
        if (string.IsNullOrEmpty(e.Text)) return true;
        if (e.Text.Contains('\n') || e.Text.Contains('\r')) return false;
        var size = e.FontSize * scale.Y;
        // Every glyph of the font is narrower than it is tall, so a character takes at most the size
        // and the letter spacing (a tenth of the size at most); a character of two UTF-16 units counts
        // twice, which only widens the box.
        var width = e.Text.Length * size * 1.1f;
        var align = e.Kind == TextKind ? (TextAlignment)e.Order : TextAlignment.Center;
        var left = align switch
        {
            TextAlignment.Left => centre.X - half.X,
            TextAlignment.Right => centre.X + half.X - width,
            _ => centre.X - width * 0.5f,
        };
        // A held button's label sinks by most of its lip; a light text casts a shadow below itself.
        var sink = e.Kind == ButtonKind ? 6f : 0f;
        var edge = 2f + Math.Max(1f, size * 0.07f);
        min = Vector2.Min(min, new Vector2(left - 2f, centre.Y - size * 0.5f - 2f));
        max = Vector2.Max(max, new Vector2(left + width + 2f, centre.Y + size * 0.5f + sink + edge));
        return true;
    }

    /// <summary>Widens the box by where a sprite entry draws on the canvas: itself, its glint, and the tray under a cell.</summary>
    private static void GrowSprite(DrawnEntry e, (Vector3 Position, Vector2 Shake, float Size, EngineColor Background, bool HasCamera) camera,
        ref Vector2 min, ref Vector2 max)
    {
        var ppu = Canvas.Height / (2f * camera.Size);
        var at = new Vector2(e.Position.X + e.Look.Offset.X, e.Position.Y + e.Look.Offset.Y) + camera.Shake;
        var centre = new Vector2(Canvas.Width * 0.5f + (at.X - camera.Position.X) * ppu, Canvas.Height * 0.5f - (at.Y - camera.Position.Y) * ppu);
        var drawnHalf = Vector2.Abs(e.Size * e.Look.Scale) * ppu * 0.5f;
        // The tray is drawn around a cell's resting place at the object's own scale, 0.14 of a cell beyond it.
        var trayCentre = new Vector2(Canvas.Width * 0.5f + (e.Position.X + camera.Shake.X - camera.Position.X) * ppu,
            Canvas.Height * 0.5f - (e.Position.Y + camera.Shake.Y - camera.Position.Y) * ppu);
        var trayHalf = Vector2.Abs(e.Size * e.ObjectScale) * ppu * 0.5f + new Vector2(0.2f * ppu);
        min = Vector2.Min(min, Vector2.Min(centre - drawnHalf, trayCentre - trayHalf));
        max = Vector2.Max(max, Vector2.Max(centre + drawnHalf, trayCentre + trayHalf));
    }

    /// <summary>Makes this key a copy of <paramref name="other"/> (the frame just drawn).</summary>
    public void CopyFrom(FrameKey other)
    {
        entries.Clear();
        entries.AddRange(other.entries);
        box = other.box;
        window = other.window;
        camera = other.camera;
        Occluder = other.Occluder;
        valid = other.valid;
    }

    /// <summary>Forgets the picture, so that the next comparison differs whatever it holds.</summary>
    public void Invalidate() => valid = false;

    /// <summary>Forgets the picture and lets go of what it was taken from.</summary>
    public void Forget()
    {
        entries.Clear();
        valid = false;
    }

    private static DrawnEntry Widget(UiElement e, Vector2 pointer, bool hasPointer)
    {
        var obj = e.Owner;
        var enabled = e.Enabled ? 1 : 0;
        var common = new DrawnEntry(0, null, null, obj.Position, Vector2.Zero, new Vector2(e.Width, e.Height), e.Color,
            Animator.LookOf(obj), e.CornerRadius, 0f, 0f, 0, enabled, e);
        return e switch
        {
            UiPanel panel => common with { Kind = PanelKind, Picture = panel.Sprite },
            UiImage image => common with { Kind = ImageKind, Picture = image.Sprite, Fill = image.FillAmount },
            UiText label => common with { Kind = TextKind, Text = label.Text, FontSize = label.FontSize, Order = (int)label.Alignment },
            UiButton button => common with
            {
                Kind = ButtonKind,
                Text = button.Label,
                FontSize = button.FontSize,
                Flags = enabled | (button.IsPressed ? 2 : 0) | (SceneRenderer.IsHovered(button, pointer, hasPointer) ? 4 : 0),
            },
            // A widget kind the renderer does not know draws nothing, but its type still tells it apart.
            _ => common with { Picture = e.GetType() },
        };
    }
}
