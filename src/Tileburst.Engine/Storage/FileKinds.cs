using System.Runtime.InteropServices;

namespace Tileburst.Engine;

/// <summary>Tells a regular file from the rest, following links.</summary>
public static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows()) return OfWindowsPath(path);
        try
        {
            var status = new byte[StatusBytes];
            if (Stat(path, status) != 0) return Exists(path) ? FileKind.Other : FileKind.Missing;
            return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                _ => FileKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without the call: judge by what the managed file API sees.
            return OfWindowsPath(path);
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static FileKind OfWindowsPath(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    // The runtime's own portable stat (the one File.Exists calls): a struct whose second 32-bit field is
    // the mode, with the type bits in the classic S_IFMT layout on every Unix.
    private const int StatusBytes = 256;
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
