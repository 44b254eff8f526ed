using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// On X11: a connection of the game's own listens for the X Input 2 raw button events on the root
/// window, which the server sends to every client that asks, next to the ordinary events raylib
/// reads, so raylib's input is left as it was. A raw event names the physical button, not the
/// window: a press counts while the pointer is over this window and the window has the focus, and the
/// button is mapped as the core pointer maps it (a left-handed mouse). Its position is the
/// pointer's when it is read, at the start of the next frame. The raw events can reach this
/// connection before raylib has read the pointer entering the window (a move and a click at once):
/// a press that finds the pointer not yet over the window waits a few frames for raylib to catch up,
/// with what came after it, before it is let go.
/// </summary>
internal static unsafe partial class X11RawButtons
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int EventSize = 192;

    private static bool selectFailed;

    public static IMouseButtonSource? Open(out string why)
    {
        why = "";
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            why = "no X display";
            return null;
        }
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            why = "the X display could not be opened";
            return null;
        }
        if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
        {
            XCloseDisplay(display);
            why = "the X server has no X Input extension";
            return null;
        }
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
        {
            XCloseDisplay(display);
            why = "the X server's X Input is older than 2.0";
            return null;
        }
        var bits = stackalloc byte[4];
        bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        // An X error would end the process through Xlib's default handler: catch it here instead,
        // as GLFW does around its own requests, and put the handler back.
        selectFailed = false;
        var before = XSetErrorHandler(&OnError);
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XSync(display, 0);
        XSetErrorHandler(before);
        if (selectFailed)
        {
            XCloseDisplay(display);
            why = "the X server refused the raw button events";
            return null;
        }
        return new Source(display, opcode);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        selectFailed = true;
        return 0;
    }

    private sealed class Source(nint display, int opcode) : IMouseButtonSource
    {
        // Frames a press may wait for raylib to see the pointer over the window.
        private const int PressPatience = 3;

        private readonly byte[] map = new byte[256];
        private readonly Queue<(int Button, bool Down)> waiting = new();
        private int mapped;
        private int waitedFrames;
        private bool closed;

        public void Drain(List<MouseButtonReport> into)
        {
            if (closed) return;
            var mappedNow = false;
            var here = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
            var position = Raylib.GetMousePosition();
            var e = stackalloc byte[EventSize];
            while (XPending(display) > 0)
            {
                XNextEvent(display, e);
                var cookie = (XGenericEventCookie*)e;
                if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
                if (XGetEventData(display, cookie) == 0) continue;
                try
                {
                    var press = cookie->EvType == XiRawButtonPress;
                    if (!press && cookie->EvType != XiRawButtonRelease) continue;
                    var physical = ((XIRawEvent*)cookie->Data)->Detail;
                    if (!mappedNow)
                    {
                        // Asked afresh on a frame with a click, so a change of the mapping counts at once.
                        fixed (byte* m = map) mapped = XGetPointerMapping(display, m, map.Length);
                        mappedNow = true;
                    }
                    var logical = physical >= 1 && physical <= mapped ? map[physical - 1] : physical;
                    // Core button 1 is the primary (the engine's 0), 3 the secondary (its 1); the
                    // middle button and the wheel play no part.
                    var button = logical switch { 1 => 0, 3 => 1, _ => -1 };
                    if (button >= 0) waiting.Enqueue((button, press));
                }
                finally
                {
                    XFreeEventData(display, cookie);
                }
            }
            Release(into, here, position);
        }

        /// <summary>
        /// Hands on the events in their order. A press counts while the pointer is over the window;
        /// one that is not yet holds itself and what follows for up to a few frames, then is dropped.
        /// A release counts wherever it happens, as the window itself gets it after a press on it.
        /// </summary>
        private void Release(List<MouseButtonReport> into, bool here, System.Numerics.Vector2 position)
        {
            while (waiting.TryPeek(out var next))
            {
                if (next.Down && !here && waitedFrames < PressPatience)
                {
                    waitedFrames++;
                    return;
                }
                waiting.Dequeue();
                waitedFrames = 0;
                if (!next.Down || here) into.Add(new MouseButtonReport(next.Button, next.Down, position));
            }
        }

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(byte* name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
