using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// On macOS: a local event monitor (NSEvent addLocalMonitorForEventsMatchingMask:handler:, AppKit's
/// documented way to see the application's events before they are dispatched) hears each button
/// event of the game's window during raylib's poll and hands the event on unchanged. The handler
/// is a global block, built as the blocks ABI lays one out, since there is no compiler for it here.
/// </summary>
internal static unsafe class CocoaMouseMonitor
{
    private const string ObjC = "/usr/lib/libobjc.A.dylib";
    private const string LibSystem = "/usr/lib/libSystem.B.dylib";
    private const int BlockIsGlobal = 1 << 28;
    private const ulong LeftDown = 1, LeftUp = 2, RightDown = 3, RightUp = 4;

    private static readonly List<MouseButtonReport> Reports = new();
    private static nint window;
    private static nint monitor;
    private static nint selType;
    private static nint selWindow;
    private static delegate* unmanaged<nint, nint, ulong> sendUlong;
    private static delegate* unmanaged<nint, nint, nint> sendPtr;

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor
    {
        public nuint Reserved;
        public nuint Size;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockLiteral
    {
        public nint Isa;
        public int Flags;
        public int Reserved;
        public delegate* unmanaged<BlockLiteral*, nint, nint> Invoke;
        public BlockDescriptor* Descriptor;
    }

    public static IMouseButtonSource? Open(out string why)
    {
        why = "";
        if (monitor != 0) return new Source();
        var nsWindow = (nint)Raylib.GetWindowHandle();
        if (nsWindow == 0)
        {
            why = "no window";
            return null;
        }
        var objc = NativeLibrary.Load(ObjC);
        var system = NativeLibrary.Load(LibSystem);
        var getClass = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(objc, "objc_getClass");
        var selector = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(objc, "sel_registerName");
        var send = NativeLibrary.GetExport(objc, "objc_msgSend");
        var globalBlock = NativeLibrary.GetExport(system, "_NSConcreteGlobalBlock");
        sendUlong = (delegate* unmanaged<nint, nint, ulong>)send;
        sendPtr = (delegate* unmanaged<nint, nint, nint>)send;
        nint Sel(string name)
        {
            fixed (byte* n = System.Text.Encoding.ASCII.GetBytes(name + "\0")) return selector(n);
        }
        nint eventClass;
        fixed (byte* n = "NSEvent\0"u8) eventClass = getClass(n);
        selType = Sel("type");
        selWindow = Sel("window");
        // The block lives as long as the process; AppKit's copy of a global block is the block itself.
        var descriptor = (BlockDescriptor*)NativeMemory.AllocZeroed((nuint)sizeof(BlockDescriptor));
        descriptor->Size = (nuint)sizeof(BlockLiteral);
        var block = (BlockLiteral*)NativeMemory.AllocZeroed((nuint)sizeof(BlockLiteral));
        block->Isa = globalBlock;
        block->Flags = BlockIsGlobal;
        block->Invoke = &OnEvent;
        block->Descriptor = descriptor;
        const ulong mask = (1UL << (int)LeftDown) | (1UL << (int)LeftUp) | (1UL << (int)RightDown) | (1UL << (int)RightUp);
        var add = (delegate* unmanaged<nint, nint, ulong, BlockLiteral*, nint>)send;
        window = nsWindow;
        monitor = add(eventClass, Sel("addLocalMonitorForEventsMatchingMask:handler:"), mask, block);
        if (monitor == 0)
        {
            why = "AppKit refused the event monitor";
            return null;
        }
        sendPtr(monitor, Sel("retain"));
        return new Source();
    }

    [UnmanagedCallersOnly]
    private static nint OnEvent(BlockLiteral* block, nint e)
    {
        if (e == 0 || sendPtr(e, selWindow) != window) return e;
        var report = sendUlong(e, selType) switch
        {
            LeftDown => (0, true),
            LeftUp => (0, false),
            RightDown => (1, true),
            RightUp => (1, false),
            _ => ((int, bool)?)null,
        };
        if (report is var (button, down)) Reports.Add(new MouseButtonReport(button, down, Raylib.GetMousePosition()));
        return e;
    }

    private sealed class Source : IMouseButtonSource
    {
        public void Drain(List<MouseButtonReport> into)
        {
            into.AddRange(Reports);
            Reports.Clear();
        }

        // The monitor stays until the process ends: it only reads, and the window closes with the game.
        public void Dispose() => Reports.Clear();
    }
}
