using Raylib_cs;

namespace Tileburst.Desktop.Hosting;

/// <summary>Writes the picture being drawn (bars and canvas, as the window shows it) to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Call after the frame is drawn and before it is presented, while the back buffer holds it.</summary>
    public static bool Save(string path, TextWriter error)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) return true;
            error.WriteLine($"Could not write the screenshot to {path}.");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
