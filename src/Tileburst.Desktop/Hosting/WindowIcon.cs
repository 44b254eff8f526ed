using Raylib_cs;
using Tileburst.Desktop.Art;

namespace Tileburst.Desktop.Hosting;

/// <summary>The window's icon at each of <see cref="AppIconPainter.WindowSizes"/>: straight-alpha RGBA.</summary>
public sealed record WindowIconImages(IReadOnlyList<(int Size, byte[] Rgba)> Images);

/// <summary>Paints the program's icon for the window and hands it to the window system.</summary>
public static class WindowIcon
{
    /// <summary>Plain CPU work: may run on any thread while the window opens.</summary>
    public static WindowIconImages Paint() =>
        new(AppIconPainter.WindowSizes.Select(s => (s, AppIconPainter.StraightRgba(AppIconPainter.Paint(s)))).ToList());

    /// <summary>
    /// Sets the icon on the open window. macOS windows have no icon of their own (the application
    /// bundle's icon shows in the Dock), so there it is left alone.
    /// </summary>
    public static unsafe void Apply(WindowIconImages icon)
    {
        if (OperatingSystem.IsMacOS()) return;
        var handles = icon.Images.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToList();
        try
        {
            var images = stackalloc Image[icon.Images.Count];
            for (var i = 0; i < icon.Images.Count; i++)
            {
                var size = icon.Images[i].Size;
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = size,
                    Height = size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // Raylib copies the pixels into the window system's own icon, so they need not outlive the call.
            Raylib.SetWindowIcons(images, icon.Images.Count);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }
}
