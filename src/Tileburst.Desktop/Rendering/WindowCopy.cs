using System.Runtime.InteropServices;

namespace Tileburst.Desktop.Rendering;

/// <summary>
/// Shows a part of the window's back buffer on screen without swapping buffers, so the back buffer
/// keeps the picture and the next frame need repaint only what changed there.
/// </summary>
public interface IWindowCopy
{
    /// <summary>Shows this part (window pixels, top-left origin) of a window <paramref name="windowHeight"/> pixels high.</summary>
    void Show(int x, int y, int width, int height, int windowHeight);

    /// <summary>The size of the window's drawable as the GL driver has it now.</summary>
    (int Width, int Height) Size();
}

/// <summary>
/// GLX_MESA_copy_sub_buffer on a software renderer: every pixel a software renderer copies costs the
/// processor, so a frame in which a few pieces changed is repainted in the back buffer in those parts
/// and only they are sent to the screen, instead of copying a kept picture of the whole window into
/// the back buffer and swapping it whole. A GPU does those copies for nothing, and a swap keeps its
/// pacing to the display, so there the renderer keeps its usual way.
/// </summary>
internal static unsafe partial class GlxWindowCopy
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private const int GlRenderer = 0x1F01;
    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    /// <summary>The copy for the GLX context current on this thread, or null (with the reason) when it does not apply.</summary>
    public static IWindowCopy? Open(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "not X11";
            return null;
        }
        try
        {
            var display = glXGetCurrentDisplay();
            var drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0)
            {
                why = "no GLX context";
                return null;
            }
            var renderer = Marshal.PtrToStringAnsi(glGetString(GlRenderer));
            if (!IsSoftware(renderer))
            {
                why = $"the GL renderer ({renderer}) is not a software one";
                return null;
            }
            if (!Offers(Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))), Extension))
            {
                why = $"the GL driver has no {Extension}";
                return null;
            }
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == 0)
            {
                why = $"the GL driver has no {Extension}";
                return null;
            }
            return new Copy(display, drawable, (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // raylib's window runs on another GL binding (EGL).
            why = "not GLX";
            return null;
        }
    }

    /// <summary>Whether a space-separated extension list names this extension exactly.</summary>
    public static bool Offers(string? list, string extension) =>
        list is not null && list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(extension, StringComparer.Ordinal);

    /// <summary>Whether a GL_RENDERER string names one of Mesa's software rasterisers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.StartsWith("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.StartsWith("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    private sealed class Copy(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copy) : IWindowCopy
    {
        public void Show(int x, int y, int width, int height, int windowHeight)
        {
            if (width <= 0 || height <= 0) return;
            // GLX counts rows from the bottom of the window.
            copy(display, drawable, x, windowHeight - y - height, width, height);
        }

        public (int Width, int Height) Size()
        {
            uint width = 0, height = 0;
            glXQueryDrawable(display, drawable, GlxWidth, &width);
            glXQueryDrawable(display, drawable, GlxHeight, &height);
            return ((int)Math.Min(width, int.MaxValue), (int)Math.Min(height, int.MaxValue));
        }
    }

    [LibraryImport(Gl)]
    private static partial nint glXGetCurrentDisplay();

    [LibraryImport(Gl)]
    private static partial nuint glXGetCurrentDrawable();

    [LibraryImport(Gl)]
    private static partial nint glXQueryExtensionsString(nint display, int screen);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport(Gl)]
    private static partial nint glGetString(int name);

    [LibraryImport(Gl)]
    private static partial void glXQueryDrawable(nint display, nuint drawable, int attribute, uint* value);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);
}
