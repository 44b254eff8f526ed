using Raylib_cs;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// The whole window's picture kept in a render target of the window's size. A frame in which only a
/// few sprites or widgets changed repaints just the parts of it they cover (everything there is drawn
/// again, clipped), and every drawn frame then copies the whole picture to the window, so the window never
/// depends on what its own back buffer held before.
/// </summary>
public sealed class RetainedFrame : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D target;
    private bool hasTarget;
    private bool complete;

    public uint Id => target.Id;

    /// <summary>True when the kept picture is whole and of this size, so that a part of it may be repainted.</summary>
    public bool Holds(int width, int height) => complete && hasTarget && target.Texture.Width == width && target.Texture.Height == height;

    /// <summary>Starts drawing into the kept picture, made anew at this size when it differs.</summary>
    public void Begin(int width, int height)
    {
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            hasTarget = true;
            complete = false;
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends drawing; <paramref name="whole"/> says the picture was drawn over its whole area.</summary>
    public void End(bool whole)
    {
        Raylib.EndTextureMode();
        complete |= whole;
    }

    /// <summary>Copies the whole picture to the window (between BeginDrawing and EndDrawing).</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        var width = target.Texture.Width;
        var height = target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        StaticLayer.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }
}
