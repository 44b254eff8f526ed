using System.Runtime.InteropServices;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// The C heap's handling of large blocks, for the window. A software GL driver takes and frees buffers
/// of several hundred kilobytes every frame; glibc serves those from fresh mappings and returns them
/// to the system on free, so every drawn frame paid for mapping, zeroing and unmapping pages. Kept
/// in the heap instead, they are reused as they are.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // Large enough for a full-screen frame's buffers; the heap keeps at most this much unused on top.
    private const int MappedFrom = 64 << 20;
    private const int TrimmedAbove = 256 << 20;

    /// <summary>Asks glibc to keep large freed blocks for reuse; false where there is no glibc to ask.</summary>
    public static bool KeepLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Either setting alone leaves the other doing the work: both are set.
            return mallopt(MmapThreshold, MappedFrom) == 1 & mallopt(TrimThreshold, TrimmedAbove) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
