using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// On Windows: the window's own procedure is subclassed (SetWindowLongPtr with GWLP_WNDPROC, the
/// documented way to see a window's messages first), so each button message is heard as it is
/// dispatched during raylib's poll; the message then goes on to raylib's procedure unchanged.
/// </summary>
internal static unsafe partial class Win32MouseMessages
{
    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonUp = 0x0202, WmLButtonDblClk = 0x0203;
    private const uint WmRButtonDown = 0x0204, WmRButtonUp = 0x0205, WmRButtonDblClk = 0x0206;

    private static readonly List<MouseButtonReport> Reports = new();
    private static nint window;
    private static nint previous;

    public static IMouseButtonSource? Open(out string why)
    {
        why = "";
        if (previous != 0) return new Source();
        var hwnd = (nint)Raylib.GetWindowHandle();
        if (hwnd == 0)
        {
            why = "no window";
            return null;
        }
        delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> proc = &OnMessage;
        var old = SetWindowLongPtrW(hwnd, GwlpWndProc, (nint)proc);
        if (old == 0)
        {
            why = $"the window could not be subclassed (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        window = hwnd;
        previous = old;
        return new Source();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(nint hwnd, uint message, nint wParam, nint lParam)
    {
        // Left is 0 and right 1, as the engine numbers them; a double click is a second press.
        var report = message switch
        {
            WmLButtonDown or WmLButtonDblClk => (0, true),
            WmLButtonUp => (0, false),
            WmRButtonDown or WmRButtonDblClk => (1, true),
            WmRButtonUp => (1, false),
            _ => ((int, bool)?)null,
        };
        if (report is var (button, down)) Reports.Add(new MouseButtonReport(button, down, Raylib.GetMousePosition()));
        return CallWindowProcW(previous, hwnd, message, wParam, lParam);
    }

    private sealed class Source : IMouseButtonSource
    {
        public void Drain(List<MouseButtonReport> into)
        {
            into.AddRange(Reports);
            Reports.Clear();
        }

        public void Dispose()
        {
            // Give the window back its own procedure, unless it is already gone.
            if (previous == 0 || window == 0) return;
            SetWindowLongPtrW(window, GwlpWndProc, previous);
            window = 0;
            previous = 0;
            Reports.Clear();
        }
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint hwnd, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint hwnd, uint message, nint wParam, nint lParam);
}
