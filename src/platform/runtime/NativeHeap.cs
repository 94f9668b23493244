using System.Runtime.InteropServices;

namespace Velora.Platform.Runtime;

/// <summary>
/// The C heap's handling of large blocks. glibc raises its mmap threshold each time a large mapped block is
/// freed, so after the first decoded photo (tens of MiB) the next ones come from the heap proper, where freed
/// blocks stay in the process: 200 photo changes grew the program by hundreds of MiB although every picture
/// was released. With the threshold fixed, a block of 1 MiB or more is mapped on its own and goes back to the
/// system when freed.
/// </summary>
public static class NativeHeap
{
    private const int MmapThreshold = -3;   // M_MMAP_THRESHOLD
    private const int LargeBlockBytes = 1 << 20;

    /// <summary>Call once, before native libraries allocate; a C library without mallopt (not glibc) keeps its own ways.</summary>
    public static void ReturnLargeBlocksToSystem()
    {
        try { SetOption(MmapThreshold, LargeBlockBytes); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int SetOption(int option, int value);
}
