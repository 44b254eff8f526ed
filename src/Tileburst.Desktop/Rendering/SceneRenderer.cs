using System.Numerics;
using Raylib_cs;
using Tileburst.Desktop.Art;
using Tileburst.Engine;
using GameArt = Tileburst.Game.Art;
using RayColor = Raylib_cs.Color;
using EngineColor = Tileburst.Engine.Color;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// Draws one frame of the engine's scenes into the letterboxed canvas: the world through the main
/// camera (sprite renderers by sorting order), then the canvas widgets in scene order. Lists are
/// reused from frame to frame so drawing allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly RayColor BarColor = new(7, 8, 13, 255);
    private static readonly EngineColor DefaultBackground = new(0.10f, 0.11f, 0.18f);
    private static readonly EngineColor DarkText = new(0.12f, 0.13f, 0.2f);

    private readonly SpriteLibrary sprites;
    private readonly BoxPainter boxes = new();
    private readonly TextPainter text = new();
    private readonly List<WorldSprite> world = new();
    private readonly List<UiElement> widgets = new();
    private readonly StaticLayer layer = new();
    private readonly Func<SpriteRenderer, bool> isCell;
    private FrameKey key = new();
    private FrameKey drawnKey = new();
    private Camera? camera;
    private readonly BodyCache bodies;
    private readonly StaticLayer still = new();
    private readonly RetainedFrame frame;
    private readonly FrameKey stillKey = new();
    private readonly List<(int X, int Y, int Width, int Height)> areas = new();
    private int stillCount = -1;
    private bool shownParts;
    private Letterbox letterbox;
    private bool planning;
    private Vector2 pointer;
    private bool hasPointer;
    // The board shake as drawn: rounded to whole window pixels, so that the board's picture in the
    // still layer can be shifted under the pieces by exactly as much as they move.
    private Vector2 shake;
    private (int X, int Y) shift;

    /// <summary>Call with the window's GL context current: whether parts of the back buffer can be shown is asked of it.</summary>
    public SceneRenderer(SpriteLibrary sprites, FramePaint paint = FramePaint.Auto)
    {
        this.sprites = sprites;
        frame = new RetainedFrame(paint, paint == FramePaint.Auto ? GlxWindowCopy.Open(out _) : null);
        isCell = r => this.sprites.Get(r.Sprite!).Style == SpriteStyle.Cell;
        bodies = new BodyCache(PaintBody);
    }

    /// <summary>
    /// Collects this frame's drawables and says whether its picture differs from the one last drawn
    /// (or nothing was drawn yet). Call once a frame, after the engine's tick and before <see cref="Draw"/>.
    /// </summary>
    public bool Prepare(GameEngine engine, Letterbox letterbox, int windowWidth, int windowHeight)
    {
        key.Capture(engine, letterbox, windowWidth, windowHeight, world, widgets);
        camera = engine.MainCamera;
        pointer = engine.Input.CanvasPosition;
        hasPointer = engine.Input.HasPosition;
        return !key.SameAs(drawnKey);
    }

    /// <summary>
    /// Draws the engine's picture as it stands twice, shown to no one, before the first frame: the
    /// kept pictures the first frames would otherwise all paint at once (widget bodies, then the still
    /// layer, which waits for cells that held still for a frame) are ready, and the first frames only
    /// repaint what moved. Reads the engine and changes nothing in it.
    /// </summary>
    public void Warm(GameEngine engine, Letterbox letterbox, int windowWidth, int windowHeight)
    {
        for (var i = 0; i < 2; i++)
        {
            Prepare(engine, letterbox, windowWidth, windowHeight);
            // Drawn again as if new: an unchanged picture would only be shown again.
            drawnKey.Invalidate();
            Raylib.BeginDrawing();
            Draw(letterbox);
        }
        // The picture under a dimmer is made at the first fade; its texture is made now.
        still.Prepare(letterbox);
    }

    /// <summary>
    /// True when frames are painted in the window's own back buffer and shown in parts: the host then
    /// calls <see cref="Show"/> instead of swapping buffers.
    /// </summary>
    public bool PaintsInWindow => frame.InWindow;

    /// <summary>Shows the frame last drawn, where it changed (when <see cref="PaintsInWindow"/>); false when it must be swapped instead.</summary>
    public bool Show() => frame.Show(shownParts ? areas : null);

    /// <summary>True when the frame <see cref="Prepare"/> collected differs from the one on screen only in ambient looks.</summary>
    public bool OnlyAmbientChanged => key.OnlyAmbientChanged(drawnKey);

    /// <summary>Draws the frame <see cref="Prepare"/> collected; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Letterbox letterbox)
    {
        this.letterbox = letterbox;
        // Bodies to keep are painted into their textures first: that switches render targets, which
        // must not happen in the middle of the window's own drawing.
        bodies.BeginFrame();
        var occluder = key.Occluder;
        planning = true;
        for (var i = Math.Max(0, occluder); i < widgets.Count; i++) DrawWidget(widgets[i]);
        planning = false;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (key.SameAs(drawnKey) && frame.Holds(width, height))
        {
            // Drawn again unchanged (the once-a-second beat, a focus change): the kept picture stands.
            areas.Clear();
            shownParts = true;
            frame.Present();
            (drawnKey, key) = (key, drawnKey);
            return;
        }
        if (occluder >= 0)
        {
            DrawOccluded(letterbox, occluder);
            return;
        }
        var layered = layer.Check.CollectCells(world, camera, isCell);
        var background = camera?.Background ?? DefaultBackground;
        var steady = layered >= 0 && layer.Check.Steady(letterbox, camera);
        if (layered >= 0 && layer.Check.IsStale(letterbox, camera))
        {
            if (steady)
            {
                // The layer shows the board at rest; a shake shifts it when it is copied.
                shake = Vector2.Zero;
                layer.Redraw(letterbox, camera, background, () => DrawBackground(background), () =>
                {
                    if (camera is not null) PaintBoard(camera, layered);
                });
            }
            else layered = -1;
        }
        (shake, shift) = DrawnShake(camera, letterbox);
        var fromWidget = UseStillPicture(letterbox, layered, background);

        var partial = frame.Holds(width, height) && key.Damage(drawnKey, areas);
        if (partial) PartFrames++;
        shownParts = partial;

        frame.Begin(width, height);
        if (!partial)
        {
            Raylib.ClearBackground(BarColor);
            Paint(((int)letterbox.OffsetX, (int)letterbox.OffsetY, (int)MathF.Ceiling(letterbox.Width), (int)MathF.Ceiling(letterbox.Height)), layered, fromWidget, background);
        }
        else
        {
            foreach (var area in areas) Paint(area, layered, fromWidget, background, inPart: true);
        }
        frame.End(whole: !partial);
        frame.Present();
        // The key of what is now on screen; the spare one is filled afresh next frame.
        (drawnKey, key) = (key, drawnKey);
    }

    /// <summary>Draws everything the frame shows, clipped to one part of the window.</summary>
    private void Paint((int X, int Y, int Width, int Height) area, int layered, int fromWidget, EngineColor background, bool inPart = false)
    {
        (int X, int Y, int Width, int Height)? clip = inPart ? area : null;
        var (cx, cy, cw, ch) = area;
        Raylib.BeginScissorMode(cx, cy, cw, ch);
        // Cells that are still changing are drawn straight in, over the backdrop's kept picture if it has one.
        var backdrop = camera is not null && fromWidget == 0 && layered < 0 && layer.HoldsBackdrop(letterbox, background);
        if (fromWidget > 0) still.Copy(letterbox);
        else if (layered >= 0) layer.Copy(letterbox, shift);
        else if (backdrop) layer.CopyBackdrop(letterbox);
        Raylib.BeginMode2D(new Camera2D(new Vector2(letterbox.OffsetX, letterbox.OffsetY), Vector2.Zero, 0f, letterbox.Scale));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        if (fromWidget == 0)
        {
            if (backdrop) PaintBoard(camera!, 0);
            else if (layered < 0) PaintStatic(background, camera, 0);
            if (camera is not null) DrawWorld(camera, Math.Max(0, layered), clip);
        }
        // The key lists the sprites, then the widgets: what surely misses the part is not drawn at all,
        // since each draw costs the software renderer its set-up even where the clip leaves nothing.
        for (var i = fromWidget; i < widgets.Count; i++)
        {
            if (clip is not { } part || key.Touches(world.Count + i, part)) DrawWidget(widgets[i]);
        }

        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// A frame under an opaque widget over the whole canvas: only that widget and what lies above it
    /// are drawn, since nothing before it can show (the key holds only those too).
    /// </summary>
    private void DrawOccluded(Letterbox letterbox, int occluder)
    {
        shownParts = false;
        frame.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(BarColor);
        Raylib.BeginScissorMode((int)letterbox.OffsetX, (int)letterbox.OffsetY, (int)MathF.Ceiling(letterbox.Width), (int)MathF.Ceiling(letterbox.Height));
        Raylib.BeginMode2D(new Camera2D(new Vector2(letterbox.OffsetX, letterbox.OffsetY), Vector2.Zero, 0f, letterbox.Scale));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = occluder; i < widgets.Count; i++) DrawWidget(widgets[i]);
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        frame.End(whole: true);
        frame.Present();
        (drawnKey, key) = (key, drawnKey);
    }

    /// <summary>
    /// The last shown widget that hides everything drawn before it: a flat, square-cornered panel,
    /// fully opaque and covering the whole canvas. -1 when there is none.
    /// </summary>
    internal static int OccluderIndex(List<UiElement> widgets)
    {
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            if (widgets[i] is UiPanel { Sprite: null, CornerRadius: <= 0f } panel && panel.Color.A * Animator.LookOf(panel.Owner).Alpha >= 1f
                && CoversCanvas(panel)) return i;
        }
        return -1;
    }

    private static bool CoversCanvas(UiPanel panel)
    {
        var look = Animator.LookOf(panel.Owner);
        var p = panel.Owner.Position;
        var w = panel.Width * look.Scale.X;
        var h = panel.Height * look.Scale.Y;
        var x = p.X + look.Offset.X - w * 0.5f;
        var y = p.Y + look.Offset.Y - h * 0.5f;
        return x <= 0f && y <= 0f && x + w >= Canvas.Width && y + h >= Canvas.Height;
    }

    /// <summary>
    /// A dimmer over a scene that stays as it is (a fade, the pause panel's shade): the scene under it
    /// is drawn once into a picture, and frames then copy that picture and draw only the dimmer and
    /// what lies above it. Returns the first widget to draw over the copied picture, or 0 when the
    /// frame is drawn whole. The picture is kept while the key's drawn things up to the dimmer are
    /// those it was drawn from, and is drawn only once they stayed the same for two frames.
    /// </summary>
    private int UseStillPicture(Letterbox letterbox, int layered, EngineColor background)
    {
        var split = DimmerIndex();
        if (split <= 0)
        {
            // The key names the sprites and widgets it was taken from: kept past its dimmer, it would
            // keep a scene left long ago alive.
            if (stillCount >= 0) stillKey.Forget();
            stillCount = -1;
            return 0;
        }
        var count = world.Count + split;
        if (stillCount == count && key.SameStart(stillKey, count)) return split;
        if (!key.SameStart(drawnKey, count)) return 0;
        void Scene()
        {
            if (camera is not null) DrawWorld(camera, Math.Max(0, layered));
            for (var i = 0; i < split; i++) DrawWidget(widgets[i]);
        }
        // The still layer holds the backdrop, tray and cells as they are now: it is copied, not painted again.
        if (layered >= 0) still.Redraw(letterbox, camera, layer, shift, Scene);
        else if (camera is not null && layer.HoldsBackdrop(letterbox, background)) still.Redraw(letterbox, camera, layer, Scene, () => PaintBoard(camera, 0));
        else still.Redraw(letterbox, camera, () =>
        {
            PaintStatic(background, camera, 0);
            Scene();
        });
        stillKey.CopyFrom(key);
        stillCount = count;
        return split;
    }

    /// <summary>The last shown widget that is a flat panel over the whole canvas, or -1.</summary>
    private int DimmerIndex()
    {
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            if (widgets[i] is not UiPanel { Sprite: null, CornerRadius: <= 0f } panel) continue;
            var look = Animator.LookOf(panel.Owner);
            if (look.Alpha * panel.Color.A <= 0.002f) continue;
            if (CoversCanvas(panel)) return i;
        }
        return -1;
    }

    /// <summary>Whether a button shows its hover look: enabled, not held, and under the pointer.</summary>
    internal static bool IsHovered(UiButton button, Vector2 pointer, bool hasPointer) =>
        button.Enabled && hasPointer && !button.IsPressed && button.Contains(pointer);

    /// <summary>Widget bodies painted into kept textures since start, and how many are kept now.</summary>
    public (int Painted, int Kept) Bodies => (bodies.Painted, bodies.Count);

    /// <summary>Frames that repainted only the parts of the window where sprites or widgets changed.</summary>
    public int PartFrames { get; private set; }

    /// <summary>Times the scene under a dimmer was drawn into its still picture since start.</summary>
    public int StillPictures => still.Redraws;

    /// <summary>Times the offscreen layer was drawn again since start.</summary>
    public int StaticRedraws => layer.Redraws;

    /// <summary>The backdrop, the board tray and the first <paramref name="cellCount"/> sprites (the cells).</summary>
    private void PaintStatic(EngineColor background, Camera? camera, int cellCount)
    {
        DrawBackground(background);
        if (camera is not null) PaintBoard(camera, cellCount);
    }

    /// <summary>The board tray and the first <paramref name="cellCount"/> sprites (the cells).</summary>
    private void PaintBoard(Camera camera, int cellCount)
    {
        var ppu = camera.PixelsPerUnit;
        DrawBoardTray(camera, ppu);
        for (var i = 0; i < cellCount; i++) DrawSprite(camera, ppu, world[i].Renderer);
    }

    /// <summary>
    /// The camera's shake rounded to whole window pixels (in world units), and how far in window pixels
    /// it moves what the camera shows.
    /// </summary>
    internal static (Vector2 Shake, (int X, int Y) Shift) DrawnShake(Camera? camera, Letterbox box)
    {
        if (camera is null || camera.ShakeOffset == Vector2.Zero) return (Vector2.Zero, (0, 0));
        var pixels = camera.PixelsPerUnit * box.Scale;
        var x = MathF.Round(camera.ShakeOffset.X * pixels);
        var y = MathF.Round(camera.ShakeOffset.Y * pixels);
        // World y runs up, window rows run down.
        return (new Vector2(x, y) / pixels, ((int)x, -(int)y));
    }

    /// <summary>Where a world position is drawn on the canvas, with the shake as drawn.</summary>
    private Vector2 Drawn(Camera camera, Vector2 at) => camera.WorldToCanvas(at + shake);

    /// <summary>This frame's shown sprite renderers (in scene order, unsorted) and canvas widgets, as drawing sees them.</summary>
    internal static void CollectDrawables(GameEngine engine, List<WorldSprite> world, List<UiElement> widgets)
    {
        var sequence = 0;
        var retained = engine.RetainedRoots;
        for (var i = 0; i < retained.Count; i++) Collect(retained[i], world, widgets, ref sequence);
        if (engine.CurrentScene is not { } scene) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], world, widgets, ref sequence);
    }

    private static void Collect(SceneObject obj, List<WorldSprite> world, List<UiElement> widgets, ref int sequence)
    {
        if (obj.IsRemoved || !obj.ShownSelf) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer r when r.Enabled && r.Sprite is not null:
                    world.Add(new WorldSprite(r, sequence++));
                    break;
                // A disabled button still shows, greyed; other disabled widgets are not drawn.
                case UiElement e when e.Enabled || e is UiButton:
                    widgets.Add(e);
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], world, widgets, ref sequence);
    }

    /// <summary>The camera's colour as a gradient, lit by two soft glows so the backdrop has some depth.</summary>
    private void DrawBackground(EngineColor background)
    {
        var top = Premultiplied.From(Premultiplied.Lighten(background, 0.08f));
        var bottom = Premultiplied.From(Premultiplied.Darken(background, 0.28f));
        Raylib.DrawRectangleGradientV(0, 0, (int)Canvas.Width, (int)Canvas.Height, top, bottom);
        boxes.Shadow(new Rectangle(-140f, 120f, 420f, 360f), 180f, 260f, Premultiplied.Additive(0.05f, 0.06f, 0.13f));
        boxes.Shadow(new Rectangle(300f, 460f, 400f, 380f), 180f, 260f, Premultiplied.Additive(0.08f, 0.04f, 0.1f));
    }

    /// <summary>The world's sprites in drawing order from <paramref name="first"/> on (those before it are in the layer).</summary>
    private void DrawWorld(Camera camera, int first, (int X, int Y, int Width, int Height)? clip = null)
    {
        var ppu = camera.PixelsPerUnit;
        for (var i = first; i < world.Count; i++)
        {
            if (clip is not { } part || key.Touches(i, part)) DrawSprite(camera, ppu, world[i].Renderer);
        }
    }

    private void DrawSprite(Camera camera, float ppu, SpriteRenderer renderer)
    {
        var obj = renderer.Owner;
        var look = Animator.LookOf(obj);
        var alpha = renderer.Color.A * look.Alpha;
        if (alpha <= 0.002f) return;
        var art = sprites.Get(renderer.Sprite!);
        var p = obj.Position;
        var centre = Drawn(camera, new Vector2(p.X + look.Offset.X, p.Y + look.Offset.Y));
        var size = renderer.Size * look.Scale * ppu;
        var source = new Rectangle(0, 0, size.X < 0 ? -art.Texture.Width : art.Texture.Width, size.Y < 0 ? -art.Texture.Height : art.Texture.Height);
        size = Vector2.Abs(size);
        var dest = new Rectangle(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        var color = renderer.Color;
        if (art.Style == SpriteStyle.Cell && ((int)MathF.Round(p.X) + (int)MathF.Round(p.Y)) % 2 != 0)
        {
            color = Premultiplied.Darken(color, 0.16f);
        }
        Raylib.DrawTexturePro(art.Texture, source, dest, Vector2.Zero, 0f, Premultiplied.From(color, look.Alpha));
        if (look.Glint > 0f)
        {
            // With premultiplied blending, a colour with no alpha adds light: the shape shines.
            var g = look.Glint * alpha * 0.85f;
            Raylib.DrawTexturePro(art.Texture, source, dest, Vector2.Zero, 0f, Premultiplied.Additive(g, g, g));
        }
    }

    /// <summary>
    /// A tray under the board cells, following the board's shape: every cell draws a rounded box a
    /// little larger than itself, rim first and fill second, so neighbours merge into one outline.
    /// </summary>
    private void DrawBoardTray(Camera camera, float ppu)
    {
        var rim = Premultiplied.From(new EngineColor(0.22f, 0.25f, 0.4f));
        var fill = Premultiplied.From(new EngineColor(0.06f, 0.07f, 0.12f));
        // The radius stays small against the margin, so the fills of four cells meeting at a corner
        // still cover the point between them and no rim shows through inside the board.
        var margin = 0.14f * ppu;
        var radius = 0.2f * ppu;
        for (var pass = 0; pass < 2; pass++)
        {
            var grow = pass == 0 ? margin : margin - 2f;
            for (var i = 0; i < world.Count; i++)
            {
                var renderer = world[i].Renderer;
                if (sprites.Get(renderer.Sprite!).Style != SpriteStyle.Cell) continue;
                var obj = renderer.Owner;
                var alpha = renderer.Color.A * Animator.LookOf(obj).Alpha;
                if (alpha <= 0.002f) continue;
                var p = obj.Position;
                var centre = Drawn(camera, new Vector2(p.X, p.Y));
                var half = Vector2.Abs(renderer.Size * obj.Scale) * ppu * 0.5f + new Vector2(grow);
                var box = new Rectangle(centre.X - half.X, centre.Y - half.Y, half.X * 2f, half.Y * 2f);
                boxes.Rounded(box, radius, pass == 0 ? Scale(rim, alpha) : Scale(fill, alpha));
            }
        }
    }

    private static RayColor Scale(RayColor c, float alpha) =>
        alpha >= 1f ? c : new RayColor((byte)(c.R * alpha), (byte)(c.G * alpha), (byte)(c.B * alpha), (byte)(c.A * alpha));

    /// <summary>
    /// Draws a widget, or while <see cref="planning"/> only tells the body cache which bodies this
    /// frame shows (the same decisions, nothing drawn), so that it can fill its textures before the
    /// frame's drawing begins.
    /// </summary>
    private void DrawWidget(UiElement element)
    {
        var obj = element.Owner;
        var look = Animator.LookOf(obj);
        var alpha = look.Alpha;
        if (alpha * element.Color.A <= 0.002f) return;
        var p = obj.Position;
        var w = element.Width * look.Scale.X;
        var h = element.Height * look.Scale.Y;
        var rect = new Rectangle(p.X + look.Offset.X - w * 0.5f, p.Y + look.Offset.Y - h * 0.5f, w, h);
        switch (element)
        {
            case UiPanel panel: DrawPanel(panel, rect, alpha); break;
            case UiImage image: DrawImage(image, rect, alpha); break;
            case UiText label when !planning: DrawText(label, rect, alpha, look.Scale.Y); break;
            case UiButton button: DrawButton(button, rect, alpha, look.Scale.Y); break;
        }
    }

    /// <summary>A body (shadow and boxes, no text): copied from the cache when kept there, else painted.</summary>
    private void Body(BodyKind kind, Rectangle box, EngineColor color, float radius, float alpha, int flags = 0, string? sprite = null)
    {
        var (key, origin) = BodyCache.KeyFor(kind, box, color, radius, alpha, flags, sprite, letterbox);
        if (planning) bodies.Want(key);
        else if (!bodies.TryDraw(key, origin, letterbox)) PaintBody(key, box);
    }

    /// <summary>Paints a body from its key alone, so that a kept picture can only differ if its key does.</summary>
    private void PaintBody(BodyKey key, Rectangle box)
    {
        switch (key.Kind)
        {
            case BodyKind.Button: PaintButton(box, key.Color, key.Radius, key.Alpha, key.Flags); break;
            case BodyKind.Card: PaintCard(box, key.Radius, key.Color, key.Alpha); break;
            case BodyKind.StyledBox: PaintStyledBox(box, key.Radius, key.Color, key.Alpha, key.Sprite!); break;
        }
    }

    private void DrawPanel(UiPanel panel, Rectangle rect, float alpha)
    {
        var color = panel.Color;
        if (panel.Sprite is { } sprite)
        {
            var art = sprites.Get(sprite);
            if (art.Style == SpriteStyle.Box)
            {
                StyledBox(rect, Radius(panel.CornerRadius, rect), Premultiplied.Multiply(sprite.Tint, color), alpha, sprite);
                return;
            }
            if (color.A > 0f) Card(rect, panel.CornerRadius, color, alpha);
            if (!planning) DrawPicture(art.Texture, rect, 1f, Premultiplied.From(EngineColor.White, alpha));
            return;
        }
        Card(rect, panel.CornerRadius, color, alpha);
    }

    /// <summary>A plain panel: flat when square-cornered (fades, backdrops), a raised card when rounded and opaque.</summary>
    private void Card(Rectangle rect, float radius, EngineColor color, float alpha)
    {
        if (radius <= 0f)
        {
            if (planning) return;
            // An opaque sheet over the whole canvas is a backdrop of its own, lit like the scene's.
            if (color.A * alpha >= 1f && rect.X <= 0f && rect.Y <= 0f && rect.X + rect.Width >= Canvas.Width && rect.Y + rect.Height >= Canvas.Height)
            {
                DrawBackground(color);
            }
            else BoxPainter.Rect(rect, Premultiplied.From(color, alpha));
            return;
        }
        if (color.A * alpha < 0.85f)
        {
            if (!planning) boxes.Rounded(rect, radius, Premultiplied.From(color, alpha));
            return;
        }
        Body(BodyKind.Card, rect, color, radius, alpha);
    }

    private void PaintCard(Rectangle rect, float radius, EngineColor color, float alpha)
    {
        boxes.Shadow(Offset(rect, 0f, 5f), radius, 18f, Premultiplied.From(EngineColor.Black, 0.4f * alpha));
        boxes.Rounded(rect, radius, Premultiplied.From(Premultiplied.Lighten(color, 0.18f), alpha));
        var inner = Inset(rect, 2f);
        boxes.Rounded(inner, radius - 2f, Premultiplied.From(color, alpha));
    }

    private void DrawImage(UiImage image, Rectangle rect, float alpha)
    {
        var fill = image.FillAmount;
        if (fill <= 0f) return;
        if (image.Sprite is not { } sprite)
        {
            var cropped = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
            if (!planning) boxes.Rounded(cropped, image.CornerRadius, Premultiplied.From(image.Color, alpha));
            return;
        }
        var art = sprites.Get(sprite);
        if (art.Style == SpriteStyle.Box)
        {
            var cropped = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
            StyledBox(cropped, Radius(image.CornerRadius, rect), Premultiplied.Multiply(sprite.Tint, image.Color), alpha, sprite);
            return;
        }
        if (!planning) DrawPicture(art.Texture, rect, fill, Premultiplied.From(image.Color, alpha));
    }

    /// <summary>A square picture fitted into the rectangle without stretching, cut off at <paramref name="fill"/> from the left.</summary>
    private static void DrawPicture(Texture2D texture, Rectangle rect, float fill, RayColor tint)
    {
        var side = Math.Min(rect.Width, rect.Height);
        var dest = new Rectangle(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f, side * fill, side);
        var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>A glossy box stretched to any size (level tiles, the score bar's fill).</summary>
    private void StyledBox(Rectangle rect, float radius, EngineColor color, float alpha, Sprite sprite) =>
        Body(BodyKind.StyledBox, rect, color, Math.Min(radius, Math.Min(rect.Width, rect.Height) * 0.5f), alpha, sprite: sprite.Name);

    private void PaintStyledBox(Rectangle rect, float radius, EngineColor color, float alpha, string sprite)
    {
        var isBar = sprite == GameArt.Bar.Name;
        if (!isBar) boxes.Shadow(Offset(rect, 0f, 4f), radius, 12f, Premultiplied.From(EngineColor.Black, 0.45f * alpha));
        boxes.Rounded(rect, radius, Premultiplied.From(Premultiplied.Darken(color, 0.45f), alpha));
        var inner = Inset(rect, Math.Min(2.5f, rect.Width * 0.25f));
        var innerRadius = Math.Max(0f, radius - 2.5f);
        boxes.Rounded(inner, innerRadius, Premultiplied.From(Premultiplied.Darken(color, 0.12f), alpha));
        var body = new Rectangle(inner.X, inner.Y, inner.Width, inner.Height * 0.62f);
        boxes.Rounded(body, innerRadius, Premultiplied.From(color, alpha));
        var gloss = new Rectangle(inner.X + inner.Width * 0.06f, inner.Y + inner.Height * 0.06f, inner.Width * 0.88f, inner.Height * 0.36f);
        boxes.Rounded(gloss, innerRadius * 0.8f, Premultiplied.From(EngineColor.White, 0.16f * alpha));
        if (sprite == GameArt.LevelLocked.Name)
        {
            var lockIcon = sprites.Get(SpritePainter.LockIconName, EngineColor.White);
            var side = Math.Min(rect.Width, rect.Height) * 0.62f;
            DrawPicture(lockIcon.Texture, new Rectangle(rect.X + (rect.Width - side) * 0.5f, rect.Y + (rect.Height - side) * 0.5f, side, side), 1f, Premultiplied.From(EngineColor.White, alpha));
        }
    }

    private void DrawText(UiText label, Rectangle rect, float alpha, float scale)
    {
        var color = label.Color;
        var a = color.A * alpha;
        if (a <= 0.002f) return;
        var shadow = Premultiplied.Luminance(color) > 0.5f ? Premultiplied.From(EngineColor.Black, 0.45f * a) : default;
        text.Draw(label.Text, Centre(rect), rect.Width, label.FontSize * scale, label.Alignment, Premultiplied.From(color, alpha), shadow);
    }

    private void DrawButton(UiButton button, Rectangle rect, float alpha, float scale)
    {
        var color = button.Color;
        var enabled = button.Enabled;
        var hovered = IsHovered(button, pointer, hasPointer);
        if (!enabled) color = Premultiplied.Greyed(color);
        else if (hovered) color = Premultiplied.Lighten(color, 0.1f);
        var pressed = enabled && button.IsPressed;
        var flags = (pressed ? BodyKey.Pressed : 0) | (enabled ? BodyKey.Enabled : 0);
        Body(BodyKind.Button, rect, color, Radius(button.CornerRadius, rect), alpha, flags);

        if (planning || button.Label.Length == 0) return;
        if (pressed) rect = Offset(rect, 0f, Lip(rect) * 0.7f);
        var light = Premultiplied.Luminance(color) > 0.75f;
        var textColor = light ? DarkText : EngineColor.White;
        var textAlpha = alpha * (enabled ? 1f : 0.6f);
        var shadow = light ? default : Premultiplied.From(EngineColor.Black, 0.4f * textAlpha);
        text.Draw(button.Label, Centre(rect), rect.Width, button.FontSize * scale, TextAlignment.Center, Premultiplied.From(textColor, textAlpha), shadow);
    }

    private static float Lip(Rectangle rect) => Math.Clamp(rect.Height * 0.08f, 3f, 6f);

    /// <summary>A raised button: a lip below it unless held down, a rim, a two-tone face and a gloss.</summary>
    private void PaintButton(Rectangle rect, EngineColor color, float radius, float alpha, int flags)
    {
        var pressed = (flags & BodyKey.Pressed) != 0;
        var enabled = (flags & BodyKey.Enabled) != 0;
        var lip = Lip(rect);
        if (pressed) rect = Offset(rect, 0f, lip * 0.7f);
        var a = color.A * alpha;

        boxes.Shadow(Offset(rect, 0f, pressed ? 2f : lip + 2f), radius, pressed ? 6f : 12f, Premultiplied.From(EngineColor.Black, 0.4f * a));
        if (!pressed) boxes.Rounded(Offset(rect, 0f, lip), radius, Premultiplied.From(Premultiplied.Darken(color, 0.5f), alpha));
        boxes.Rounded(rect, radius, Premultiplied.From(Premultiplied.Darken(color, 0.3f), alpha));
        var inner = Inset(rect, 2f);
        var innerRadius = Math.Max(0f, radius - 2f);
        boxes.Rounded(inner, innerRadius, Premultiplied.From(Premultiplied.Darken(color, 0.1f), alpha));
        boxes.Rounded(new Rectangle(inner.X, inner.Y, inner.Width, inner.Height * 0.6f), innerRadius, Premultiplied.From(color, alpha));
        var glossInset = Math.Max(5f, inner.Width * 0.12f);
        boxes.Rounded(new Rectangle(inner.X + glossInset, inner.Y + 3f, inner.Width - 2f * glossInset, inner.Height * 0.34f), innerRadius * 0.8f, Premultiplied.From(EngineColor.White, (enabled ? 0.22f : 0.1f) * alpha));
    }

    private static float Radius(float cornerRadius, Rectangle rect) =>
        cornerRadius > 0f ? cornerRadius : Math.Min(14f, Math.Min(rect.Width, rect.Height) * 0.3f);

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);

    private static Rectangle Offset(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, Math.Max(0f, r.Width - 2f * by), Math.Max(0f, r.Height - 2f * by));

    public void Dispose()
    {
        layer.Dispose();
        still.Dispose();
        frame.Dispose();
        bodies.Dispose();
        boxes.Dispose();
        text.Dispose();
    }
}
