using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// Draws one of each kind of draw the renderer makes, into a render target and into the window's back
/// buffer, before the first frame. A software GL driver (llvmpipe) compiles a program for each new
/// mix of texture kind, filter, blending and target the first time it is drawn, a few milliseconds
/// each: unwarmed, the game's first board frame took over 100 ms, a visible jerk in the pieces' fall.
/// Done while the first scene is still being built on another thread, it costs no waiting. What is
/// drawn here is never shown: the first frame is drawn whole over it.
/// </summary>
public static class DrawWarmup
{
    /// <summary>Call with the window's GL context current, before the first frame.</summary>
    public static void Run()
    {
        var textures = new List<Texture2D>
        {
            // Sprites and the font: square, mipmapped, trilinear; the box painter's masks: mipmapped,
            // bilinear; a sprite painted without a mip chain; a picture of any size with a mip chain.
            Texture(64, 64, mips: true, TextureFilter.Trilinear),
            Texture(64, 64, mips: true, TextureFilter.Bilinear),
            Texture(64, 64, mips: false, TextureFilter.Bilinear),
            Texture(96, 40, mips: true, TextureFilter.Trilinear),
        };
        // Kept pictures (widget bodies, the still layer, the frame) are point-sampled render targets of
        // any size; whether each side is a power of two makes a different program.
        var targets = new[] { (40, 24), (64, 24), (40, 64), (64, 64) }
            .Select(size => Target(size.Item1, size.Item2)).ToList();
        try
        {
            var into = targets[0];
            Raylib.BeginTextureMode(into);
            DrawAll(textures, targets.Skip(1));
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            DrawAll(textures, targets);
            // A kept frame is blitted into the window whole.
            RetainedFrame.BlitToWindow(into.Id, 4, 4, Raylib.GetRenderHeight() - 4);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            foreach (var t in textures) Raylib.UnloadTexture(t);
            foreach (var t in targets) Raylib.UnloadRenderTexture(t);
        }
    }

    private static void DrawAll(List<Texture2D> textures, IEnumerable<RenderTexture2D> pictures)
    {
        Raylib.BeginScissorMode(0, 0, 4, 4);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var dest = new Rectangle(0, 0, 3, 3);
        foreach (var t in textures) Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0f, RayColor.White);
        foreach (var p in pictures) Raylib.DrawTextureRec(p.Texture, new Rectangle(0, 0, p.Texture.Width, -p.Texture.Height), Vector2.Zero, RayColor.White);
        Raylib.DrawRectangleRec(dest, RayColor.White);
        Raylib.DrawRectangleGradientV(0, 0, 3, 3, RayColor.White, RayColor.Black);
        Raylib.EndBlendMode();
        // Kept pictures are also copied with blending off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var p in pictures) Raylib.DrawTextureRec(p.Texture, new Rectangle(0, 0, p.Texture.Width, -p.Texture.Height), Vector2.Zero, RayColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndScissorMode();
    }

    private static Texture2D Texture(int width, int height, bool mips, TextureFilter filter)
    {
        var image = Raylib.GenImageColor(width, height, RayColor.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mips) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, filter);
        return texture;
    }

    private static RenderTexture2D Target(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }
}
