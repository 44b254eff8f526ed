using System.Runtime.CompilerServices;
using Mono.Unix.Native;
using Tileburst.Engine;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// The file-type check of the machine the game runs on: on Unix the type bits of stat(2), read
/// through Mono.Unix (its native helper copies each system's stat layout into one of its own); on
/// Windows the file attributes, which show devices and have no FIFOs to show.
/// </summary>
internal sealed class PlatformFileKinds : IFileKinds
{
    /// <summary>Puts the check in place before any code of the program runs: the level, save and replay readers all ask it.</summary>
    [ModuleInitializer]
    internal static void Install() => FileKinds.Platform = new PlatformFileKinds();

    public FileKind Of(string path) => OperatingSystem.IsWindows() ? FileKinds.OfAttributes(path) : OfUnixPath(path);

    private static FileKind OfUnixPath(string path)
    {
        try
        {
            // stat, not lstat: a link is judged by what it leads to, as opening it would be.
            if (Syscall.stat(path, out var status) != 0) return File.Exists(path) || Directory.Exists(path) ? FileKind.Other : FileKind.Missing;
            return (status.st_mode & FilePermissions.S_IFMT) switch
            {
                FilePermissions.S_IFREG => FileKind.Regular,
                FilePermissions.S_IFDIR => FileKind.Directory,
                _ => FileKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            // A system the helper was not built for: judge by what the managed file API sees.
            return FileKinds.OfAttributes(path);
        }
    }
}
