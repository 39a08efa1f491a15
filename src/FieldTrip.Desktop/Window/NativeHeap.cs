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
    private const int ArenaMax = -8;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// At most <paramref name="arenas"/> heaps for all threads. glibc gives threads heaps of their
    /// own, up to eight a core; the software rasteriser's threads and the runtime's each kept
    /// what they freed in theirs, some 50 MB in all along a ride.
    /// </summary>
    public static bool LimitArenas(int arenas)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallOpt(ArenaMax, arenas) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Hands the free pages inside the heaps back to the system. Takes a few milliseconds and the
    /// heaps' locks in turn, so it is run off the frame loop, once a scene has been shown and what
    /// the last one held has been freed.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallocTrim(0); // 1 when memory went back to the system; nothing to do either way
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: nothing to trim
        }
    }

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
