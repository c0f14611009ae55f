using System.Runtime.InteropServices;

namespace Nightgift.Desktop;

/// <summary>
/// A software renderer allocates its binning memory afresh for every frame and frees it at the end;
/// with the C allocator's defaults the freed top of the heap goes back to the system each time and
/// every page of it faults in again on the next frame, on the drawing thread. Keeping the memory
/// the frames need costs a few megabytes and takes that out of every frame.
/// </summary>
internal static partial class DriverHeap
{
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    public static void KeepFrameMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Large blocks from the heap too, not mapped and unmapped each time (32 MB is the most allowed).
            Mallopt(MmapThreshold, 32 << 20);
            Mallopt(TrimThreshold, 256 << 20);
            Mallopt(TopPad, 16 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
