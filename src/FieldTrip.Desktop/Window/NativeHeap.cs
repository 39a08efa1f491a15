using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// The C heap's rule for large blocks. glibc serves blocks above a threshold with their own
/// mappings, returned to the system when freed, but raises that threshold up to 32 MB as such
/// blocks are freed; after the first panoramas every decoded picture, mip chain and software-GL
/// texture then came from the heap, which keeps what it frees, and the resident size climbed by
/// some 4 MB a station. A fixed threshold keeps large blocks mapped and returned.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Blocks of <paramref name="bytes"/> and more get mappings of their own; false where that cannot be set.</summary>
    public static bool MapBlocksFrom(int bytes = 1 << 20)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallOpt(MmapThreshold, bytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;   // not glibc (musl): its own allocator returns large blocks anyway
        }
    }
}
