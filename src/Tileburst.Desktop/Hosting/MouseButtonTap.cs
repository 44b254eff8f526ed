using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tileburst.Desktop.Hosting;

/// <summary>A press or release as the window system reported it, at the window position of that moment.</summary>
public readonly record struct MouseButtonReport(int Button, bool Down, Vector2 Position);

/// <summary>
/// Hears every mouse button event the window system reports, not just the state once a frame: raylib
/// keeps only the latest state per poll, so a quick click whose press and release arrive in one poll
/// would be lost. The GLFW inside the shipped raylib is not exported, so its
/// <c>glfwSetMouseButtonCallback</c> is found through the library's symbol table, checked against
/// an exported neighbour, and raylib's own callback keeps running after ours. Where that cannot be
/// done (another platform, a stripped library) <see cref="TryInstall"/> says why and the window
/// falls back to the state once a frame.
/// </summary>
public static unsafe class MouseButtonTap
{
    private static readonly List<MouseButtonReport> Reports = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;
    private static bool installed;

    public static bool Installed => installed;

    /// <summary>Installs the tap on the open window; false (with the reason) when it cannot be done safely.</summary>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (installed) return true;
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            why = "only on Linux x64";
            return false;
        }
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "PollInputEvents");
            var check = NativeLibrary.GetExport(library, "InitWindow");
            var path = MappedFileAt(anchor);
            if (path is null)
            {
                why = "raylib's file is not in the process map";
                return false;
            }
            var symbols = ElfSymbols.FunctionsIn(path, "PollInputEvents", "InitWindow", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3)
            {
                why = "raylib's symbol table does not name GLFW";
                return false;
            }
            var bias = anchor - (nint)symbols["PollInputEvents"];
            if (bias + (nint)symbols["InitWindow"] != check)
            {
                why = "raylib's symbol table does not match the loaded library";
                return false;
            }
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                why = "no window";
                return false;
            }
            raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, &OnButton);
            installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Hands over the reports since the last call, oldest first.</summary>
    public static void Drain(List<MouseButtonReport> into)
    {
        into.AddRange(Reports);
        Reports.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW numbers left 0 and right 1, as the engine does; press is 1, release 0.
        if (action is 0 or 1) Reports.Add(new MouseButtonReport(button, action == 1, Raylib.GetMousePosition()));
        if (raylibCallback is not null) raylibCallback(window, button, action, mods);
    }

    private static string? MappedFileAt(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            var start = Convert.ToUInt64(line[..dash], 16);
            var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if ((ulong)address < start || (ulong)address >= end) continue;
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
