using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tileburst.Desktop.Rendering;

/// <summary>How the window's picture is kept between frames (TILEBURST_FRAME_PAINT, for checking one way against another).</summary>
public enum FramePaint
{
    /// <summary>In the window's back buffer where it can be shown in parts (a software renderer on X11), else in a render target.</summary>
    Auto,

    /// <summary>Always in a render target of the window's size, copied to the window each drawn frame.</summary>
    Kept,

    /// <summary>Every drawn frame is painted whole (nothing is kept).</summary>
    Whole,
}

/// <summary>
/// The whole window's picture, kept so that a frame in which only a few sprites or widgets changed
/// repaints just the parts of it they cover (everything there is drawn again, clipped). Where parts of
/// the back buffer can be shown without a swap (<see cref="IWindowCopy"/>), the back buffer is the
/// kept picture: the parts are repainted there and only they are shown. Otherwise the picture lives
/// in a render target of the window's size, copied whole to the window every drawn frame, so the
/// window never depends on what its own back buffer held before.
/// </summary>
public sealed partial class RetainedFrame : IDisposable
{
    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its arguments; raylib 5.5 takes the two
    // rectangles as corner coordinates and a buffer mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>
    /// Copies the bottom left <paramref name="width"/> × <paramref name="height"/> pixels of framebuffer
    /// <paramref name="from"/> into the window with their bottom left corner <paramref name="bottom"/>
    /// rows up, after drawing what is batched, and leaves the window bound for drawing. Unclipped, the
    /// software renderer does it as a plain memory copy.
    /// </summary>
    internal static void BlitToWindow(uint from, int width, int height, int bottom = 0)
    {
        const int ReadFramebuffer = 0x8CA8;
        const int DrawFramebuffer = 0x8CA9;
        const int ColorBufferBit = 0x4000;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, bottom, width, bottom + height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    private readonly FramePaint paint;
    private readonly IWindowCopy? copy;
    private RenderTexture2D target;
    private bool hasTarget;
    private bool complete;
    private int width;
    private int height;
    private bool resized = true;

    public RetainedFrame(FramePaint paint = FramePaint.Kept, IWindowCopy? copy = null)
    {
        this.paint = paint;
        this.copy = paint == FramePaint.Auto ? copy : null;
    }

    /// <summary>True when frames are painted in the window's own back buffer and shown by <see cref="Show"/> instead of a swap.</summary>
    public bool InWindow => copy is not null;

    /// <summary>The setting read from the environment; anything unknown is <see cref="FramePaint.Auto"/>.</summary>
    public static FramePaint FromEnvironment() => Environment.GetEnvironmentVariable("TILEBURST_FRAME_PAINT")?.Trim().ToLowerInvariant() switch
    {
        "kept" => FramePaint.Kept,
        "whole" => FramePaint.Whole,
        _ => FramePaint.Auto,
    };

    /// <summary>True when the kept picture is whole and of this size, so that a part of it may be repainted.</summary>
    public bool Holds(int width, int height)
    {
        return paint != FramePaint.Whole && complete && this.width == width && this.height == height;
    }

    /// <summary>Starts drawing the frame (into the kept picture, made anew at this size when it differs).</summary>
    public void Begin(int width, int height)
    {
        if (this.width != width || this.height != height)
        {
            complete = false;
            resized = true;
        }
        this.width = width;
        this.height = height;
        if (InWindow) return;
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            hasTarget = true;
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends drawing; <paramref name="whole"/> says the picture was drawn over its whole area.</summary>
    public void End(bool whole)
    {
        if (!InWindow) Raylib.EndTextureMode();
        complete |= whole;
    }

    /// <summary>
    /// Copies the kept picture into the window's back buffer (between BeginDrawing and EndDrawing, which
    /// swaps it). Painted in the window itself, there is nothing to copy: <see cref="Show"/> shows it.
    /// </summary>
    public void Present()
    {
        if (InWindow) return;
        BlitToWindow(target.Id, width, height);
    }

    /// <summary>
    /// Shows the frame painted in the window: these parts of it, or all of it when <paramref name="areas"/>
    /// is null or empty (a frame drawn whole, or drawn again unchanged, which also mends a window the
    /// desktop had covered). Call in place of EndDrawing's swap. False when it cannot, and the frame must
    /// be swapped instead: the first frame at a new size (Mesa sets up its copy to the screen anew on a
    /// swap, and a part copied before that fails with an X error, which ends the program), or while
    /// the driver's drawable is not yet the window's size. The next frame is then drawn whole.
    /// </summary>
    public bool Show(List<(int X, int Y, int Width, int Height)>? areas)
    {
        if (copy is null) throw new InvalidOperationException("The frame is not painted in the window.");
        if (resized || copy.Size() != (width, height))
        {
            resized = false;
            complete = false;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        if (areas is null || areas.TrueForAll(a => a.Width <= 0 || a.Height <= 0))
        {
            copy.Show(0, 0, width, height, height);
            return true;
        }
        foreach (var (x, y, w, h) in areas)
        {
            var left = Math.Clamp(x, 0, width);
            var top = Math.Clamp(y, 0, height);
            copy.Show(left, top, Math.Clamp(x + w, 0, width) - left, Math.Clamp(y + h, 0, height) - top, height);
        }
        return true;
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
