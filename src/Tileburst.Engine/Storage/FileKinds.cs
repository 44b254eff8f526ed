namespace Tileburst.Engine;

/// <summary>The platform's answer to what a path names, following links as opening it would.</summary>
public interface IFileKinds
{
    FileKind Of(string path);
}

/// <summary>Tells a regular file from the rest, following links.</summary>
/// <remarks>
/// The managed file API cannot tell a FIFO or a device from a file on Unix, so the host puts the
/// platform's check in <see cref="Platform"/> before anything is read; until then the file attributes
/// decide, which is the whole answer on Windows.
/// </remarks>
public static class FileKinds
{
    public static IFileKinds Platform { get; set; } = new ByAttributes();

    public static FileKind Of(string path) => Platform.Of(path);

    /// <summary>What the file attributes show: a directory, a device, or a file.</summary>
    public static FileKind OfAttributes(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    private sealed class ByAttributes : IFileKinds
    {
        public FileKind Of(string path) => OfAttributes(path);
    }
}
