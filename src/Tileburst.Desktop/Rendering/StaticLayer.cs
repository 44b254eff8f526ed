using System.Numerics;
using Raylib_cs;
using Tileburst.Engine;
using EngineColor = Tileburst.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Tileburst.Desktop.Rendering;

/// <summary>What a board cell looks like in one frame: if none of these changed, its picture did not either.</summary>
public readonly record struct CellLook(Sprite Sprite, Vector3 Position, Vector2 Size, EngineColor Color, AnimatedLook Look);

/// <summary>
/// Decides when the still layer must be drawn again: it remembers the letterbox, the camera and the
/// look of every cell it was drawn with, and a frame whose cells, window size or camera differ from
/// those is stale. Comparing costs one pass over the cells; nothing here touches the GPU.
/// </summary>
public sealed class StillLayerCheck
{
    private readonly List<CellLook> drawn = new();
    private readonly List<CellLook> lastFrame = new();
    private Letterbox lastBox;
    private (Vector3 Position, Vector2 Shake, float Size, EngineColor Background, bool HasCamera) lastCamera;
    private bool valid;
    private Letterbox drawnBox;
    private (Vector3 Position, Vector2 Shake, float Size, EngineColor Background, bool HasCamera) drawnCamera;

    /// <summary>This frame's cells: the sprites at the bottom of the drawing order that <paramref name="isCell"/> accepts.</summary>
    public List<CellLook> Cells { get; } = new();

    /// <summary>
    /// Fills <see cref="Cells"/> from this frame's sprites in drawing order and returns how many lead
    /// the order; -1 when a cell sorts above another sprite, so that cells cannot all go below
    /// everything in one layer (the frame is then drawn as a whole). Without a camera there are none.
    /// </summary>
    public int CollectCells(List<WorldSprite> sorted, Camera? camera, Func<SpriteRenderer, bool> isCell)
    {
        Cells.Clear();
        if (camera is null) return 0;
        var prefix = 0;
        while (prefix < sorted.Count && isCell(sorted[prefix].Renderer)) prefix++;
        for (var i = prefix; i < sorted.Count; i++)
        {
            if (isCell(sorted[i].Renderer)) return -1;
        }
        for (var i = 0; i < prefix; i++)
        {
            var r = sorted[i].Renderer;
            Cells.Add(new CellLook(r.Sprite!, r.Owner.Position, r.Size, r.Color, Animator.LookOf(r.Owner)));
        }
        return prefix;
    }

    /// <summary>True when the layer must be drawn again for this letterbox, camera and <see cref="Cells"/>.</summary>
    public bool IsStale(Letterbox box, Camera? camera)
    {
        if (!valid || box != drawnBox || CameraKey(camera) != drawnCamera || Cells.Count != drawn.Count) return true;
        for (var i = 0; i < Cells.Count; i++)
        {
            if (Cells[i] != drawn[i]) return true;
        }
        return false;
    }

    /// <summary>
    /// True when this frame's <see cref="Cells"/>, letterbox and camera are those of the frame before
    /// (the last one asked about), which this frame's become. A layer drawn for cells still changing
    /// would be drawn again next frame: such frames draw the cells straight into the picture instead.
    /// </summary>
    public bool Steady(Letterbox box, Camera? camera)
    {
        var key = CameraKey(camera);
        var steady = box == lastBox && key == lastCamera && Cells.Count == lastFrame.Count;
        for (var i = 0; steady && i < Cells.Count; i++) steady = Cells[i] == lastFrame[i];
        lastFrame.Clear();
        lastFrame.AddRange(Cells);
        lastBox = box;
        lastCamera = key;
        return steady;
    }

    /// <summary>Notes that the layer now shows this letterbox, camera and <see cref="Cells"/>.</summary>
    public void Remember(Letterbox box, Camera? camera)
    {
        drawn.Clear();
        drawn.AddRange(Cells);
        drawnBox = box;
        drawnCamera = CameraKey(camera);
        valid = true;
    }

    // The layer shows the board at rest and a board shake shifts its picture when it is copied, so a
    // shaking view is the same view.
    private static (Vector3, Vector2, float, EngineColor, bool) CameraKey(Camera? camera) =>
        camera is null ? default : (camera.Owner.Position, Vector2.Zero, camera.OrthographicSize, camera.Background, true);
}

/// <summary>
/// A picture the size of the canvas on screen, kept in an offscreen texture: drawn at its origin in
/// canvas coordinates and put in the window at the letterbox offset, either copied pixel for pixel
/// (replacing what is there) or blended over it.
/// </summary>
internal sealed class CanvasPicture : IDisposable
{
    private RenderTexture2D target;
    private bool hasTarget;

    /// <summary>Draws the picture anew with <paramref name="paint"/> (canvas coordinates, premultiplied blending) over <paramref name="clear"/>.</summary>
    public void Draw(Letterbox box, RayColor clear, Action paint, Action<CanvasPicture>? under = null)
    {
        Fit(box);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear);
        under?.Invoke(this);
        // The letterbox offsets are whole pixels, so drawing at the origin here and putting the
        // picture at the offset puts every edge on the same pixel as drawing straight to the window.
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, box.Scale));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        paint();
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
    }

    /// <summary>Makes the picture <paramref name="under"/> with <paramref name="over"/> blended on it, both of this size.</summary>
    public void Compose(Letterbox box, CanvasPicture under, CanvasPicture over)
    {
        Fit(box);
        Raylib.BeginTextureMode(target);
        Paste(under, over, (0, 0));
        Raylib.EndTextureMode();
    }

    /// <summary>Puts <paramref name="under"/> in this picture, replacing what is there, with <paramref name="over"/> blended on it at an offset; call drawing into this picture.</summary>
    public void Paste(CanvasPicture under, CanvasPicture? over, (int X, int Y) shift)
    {
        under.Copy(0, 0);
        if (over is null) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        over.Blend(shift.X, shift.Y);
        Raylib.EndBlendMode();
    }

    private void Fit(Letterbox box)
    {
        var width = (int)MathF.Ceiling(box.Width);
        var height = (int)MathF.Ceiling(box.Height);
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        hasTarget = true;
    }

    /// <summary>
    /// Copies the picture into what is being drawn, its top left corner at (x, y) in the drawing's own
    /// pixels, replacing what is there: call with no 2D camera active. The scissor clips it.
    /// </summary>
    public void Copy(int x, int y)
    {
        // The quad Blend draws, with blending off, point-sampled texel for pixel: the same bytes as a
        // framebuffer blit. A blit that the scissor clips costs the software renderer far more: it
        // leaves the frame's drawing to set up a copy of its own and then waits for the rasterizer,
        // once for every part of a frame that is repainted.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Blend(x, y);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Blends the picture (premultiplied) over what is drawn, its top left corner at (x, y) in the
    /// drawing's own pixels: call with no 2D camera active and premultiplied blending on.
    /// </summary>
    public void Blend(int x, int y)
    {
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        // A render texture's rows run bottom up: the source is flipped to stand upright.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), new Vector2(x, y), RayColor.White);
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}

/// <summary>
/// The part of the picture that rarely changes (the backdrop with its glows, the board's tray and its
/// cells) kept in an offscreen texture the size of the canvas on screen, so a frame copies it pixel
/// for pixel instead of blending a thousand quads; <see cref="StillLayerCheck"/> says when to draw it again.
/// Drawn in two pictures (<see cref="Redraw(Letterbox, Camera, EngineColor, Action, Action)"/>), it also
/// keeps the backdrop and the board apart, so that a board shaken by whole pixels is the board's
/// picture blended over the backdrop's at an offset, not a thousand quads drawn again every frame.
/// </summary>
public sealed class StaticLayer : IDisposable
{
    private readonly CanvasPicture whole = new();
    private CanvasPicture? backdrop;
    private CanvasPicture? board;
    private (Letterbox Box, EngineColor Background)? backdropDrawn;
    private bool split;

    public StillLayerCheck Check { get; } = new();

    /// <summary>How many times the layer was drawn (--stats reports it).</summary>
    public int Redraws { get; private set; }

    /// <summary>Draws the layer again with <paramref name="paint"/> (canvas coordinates, premultiplied blending).</summary>
    public void Redraw(Letterbox box, Camera? camera, Action paint)
    {
        // The window's bar colour below, as when drawing straight to the window: a last column or row
        // that the canvas only partly covers then comes out the same.
        whole.Draw(box, SceneRenderer.BarColor, paint);
        split = false;
        Check.Remember(box, camera);
        Redraws++;
    }

    /// <summary>
    /// Draws the layer again with <paramref name="paint"/> over what <paramref name="under"/> shows (as
    /// <see cref="Copy"/> would put it, shifted by <paramref name="shift"/>), which is not painted again.
    /// </summary>
    public void Redraw(Letterbox box, Camera? camera, StaticLayer under, (int X, int Y) shift, Action paint)
    {
        whole.Draw(box, SceneRenderer.BarColor, paint, picture =>
        {
            if (shift == default || !under.split) picture.Paste(under.whole, null, default);
            else picture.Paste(under.backdrop!, under.board, shift);
        });
        split = false;
        Check.Remember(box, camera);
        Redraws++;
    }

    /// <summary>
    /// Draws the layer again with <paramref name="board"/>, then <paramref name="paint"/>, over the
    /// backdrop <paramref name="under"/> keeps (see <see cref="HoldsBackdrop"/>).
    /// </summary>
    public void Redraw(Letterbox box, Camera? camera, StaticLayer under, Action paint, Action board)
    {
        whole.Draw(box, SceneRenderer.BarColor, () =>
        {
            board();
            paint();
        }, picture => picture.Paste(under.backdrop!, null, default));
        split = false;
        Check.Remember(box, camera);
        Redraws++;
    }

    /// <summary>Makes the layer's picture for this letterbox, blank, without drawing it (it stays stale).</summary>
    public void Prepare(Letterbox box) => whole.Draw(box, SceneRenderer.BarColor, () => { });

    /// <summary>True when the layer keeps a picture of the backdrop alone, drawn for this letterbox and colour.</summary>
    public bool HoldsBackdrop(Letterbox box, EngineColor background) => backdrop is not null && backdropDrawn == (box, background);

    /// <summary>Copies the backdrop's picture (see <see cref="HoldsBackdrop"/>) as <see cref="Copy"/> copies the layer.</summary>
    public void CopyBackdrop(Letterbox box) => backdrop!.Copy((int)box.OffsetX, (int)box.OffsetY);

    /// <summary>
    /// Draws the layer again as a backdrop (drawn only when its letterbox or colour changed) with the
    /// board blended over it: <paramref name="paintBoard"/> draws on a clear picture.
    /// </summary>
    public void Redraw(Letterbox box, Camera? camera, EngineColor background, Action paintBackdrop, Action paintBoard)
    {
        backdrop ??= new CanvasPicture();
        board ??= new CanvasPicture();
        if (backdropDrawn != (box, background))
        {
            backdrop.Draw(box, SceneRenderer.BarColor, paintBackdrop);
            backdropDrawn = (box, background);
        }
        board.Draw(box, default, paintBoard);
        whole.Compose(box, backdrop, board);
        split = true;
        Check.Remember(box, camera);
        Redraws++;
    }

    /// <summary>
    /// Puts the layer into what is being drawn (the window, or a picture of the window's size) at the
    /// letterbox offset, replacing what is there; call with no 2D camera active, before anything else
    /// is drawn over it. With a <paramref name="shift"/> (whole pixels; only for a layer drawn in two
    /// pictures) the board goes that far off its place over the backdrop, which stays.
    /// </summary>
    public void Copy(Letterbox box, (int X, int Y) shift = default)
    {
        var (x, y) = ((int)box.OffsetX, (int)box.OffsetY);
        if (shift == default || !split)
        {
            whole.Copy(x, y);
            return;
        }
        backdrop!.Copy(x, y);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        board!.Blend(x + shift.X, y + shift.Y);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        whole.Dispose();
        backdrop?.Dispose();
        board?.Dispose();
        backdropDrawn = null;
    }
}
