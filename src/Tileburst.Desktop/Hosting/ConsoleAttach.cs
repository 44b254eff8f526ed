using System.Runtime.InteropServices;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// The Windows game is a GUI program, so Windows gives it no console: started from Explorer or a
/// shortcut no console window opens beside the game. Started from a terminal, the options still print
/// there: an output that is not redirected is connected to the console of the program that started
/// the game, when it has one. Output redirected to a file or a pipe already works and is left alone.
/// Elsewhere there is nothing to do.
/// </summary>
public static partial class ConsoleAttach
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareReadWrite = 0x3;
    private const uint OpenExisting = 3;
    private const uint FileTypeUnknown = 0;

    /// <summary>Call first thing, before anything writes to the console.</summary>
    public static void ToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        var output = HasHandle(StdOutput);
        var error = HasHandle(StdError);
        if (output && error) return;
        if (!AttachConsole(AttachParentProcess)) return;
        // The console's own output buffer, for each stream that has nowhere else to go; Console.Out and
        // Console.Error, made on first use, then write to it as in a console program.
        var console = CreateFileW("CONOUT$", GenericWrite, FileShareReadWrite, 0, OpenExisting, 0, 0);
        if (console == 0 || console == -1) return;
        if (!output) SetStdHandle(StdOutput, console);
        if (!error) SetStdHandle(StdError, console);
    }

    // A GUI program started from a console gets no standard handles; one started with its output
    // redirected gets the file or the pipe.
    private static bool HasHandle(int which)
    {
        var handle = GetStdHandle(which);
        return handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
