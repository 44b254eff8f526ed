using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tileburst.Engine;
using EngineColor = Tileburst.Engine.Color;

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

    // The board shake moves the tray and the cells with the pieces, so a shaking view is a new view.
    private static (Vector3, Vector2, float, EngineColor, bool) CameraKey(Camera? camera) =>
        camera is null ? default : (camera.Owner.Position, camera.ShakeOffset, camera.OrthographicSize, camera.Background, true);
}

/// <summary>
/// The part of the picture that rarely changes (the backdrop with its glows, the board's tray and its
/// cells) kept in an offscreen texture the size of the canvas on screen, so a frame copies it pixel
/// for pixel instead of blending a thousand quads; <see cref="StillLayerCheck"/> says when to draw it again.
/// </summary>
public sealed partial class StaticLayer : IDisposable
{
    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its arguments; raylib 5.5 takes the two
    // rectangles as corner coordinates and a buffer mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    internal static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private RenderTexture2D target;
    private bool hasTarget;

    public StillLayerCheck Check { get; } = new();

    /// <summary>How many times the layer was drawn (--stats reports it).</summary>
    public int Redraws { get; private set; }

    /// <summary>Draws the layer again with <paramref name="paint"/> (canvas coordinates, premultiplied blending).</summary>
    public void Redraw(Letterbox box, Camera? camera, Action paint)
    {
        var width = (int)MathF.Ceiling(box.Width);
        var height = (int)MathF.Ceiling(box.Height);
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            hasTarget = true;
        }
        Raylib.BeginTextureMode(target);
        // The window's bar colour below, as when drawing straight to the window: a last column or row
        // that the canvas only partly covers then comes out the same.
        Raylib.ClearBackground(SceneRenderer.BarColor);
        // The letterbox offsets are whole pixels, so drawing at the origin here and copying at the
        // offset puts every edge on the same pixel as drawing straight to the window.
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0f, box.Scale));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        paint();
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        Check.Remember(box, camera);
        Redraws++;
    }

    /// <summary>
    /// Copies the layer into the window at the letterbox offset, replacing what is there: a
    /// framebuffer blit, which the software renderer does as a plain memory copy rather than
    /// shading a window-sized quad. Call before anything else is drawn over it. With
    /// <paramref name="into"/>, the copy goes to that render target (the same size as the window) instead.
    /// </summary>
    public void Copy(Letterbox box, uint into = 0)
    {
        const int ReadFramebuffer = 0x8CA8;
        const int DrawFramebuffer = 0x8CA9;
        const int ColorBufferBit = 0x4000;
        Rlgl.DrawRenderBatchActive();
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        // Framebuffer rows count from the bottom; the layer and the window share that convention.
        var windowHeight = Raylib.GetRenderHeight();
        var x = (int)box.OffsetX;
        var y = windowHeight - (int)box.OffsetY - height;
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, into);
        BlitFramebuffer(0, 0, width, height, x, y, x + width, y + height, ColorBufferBit);
        if (into == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(into);
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
