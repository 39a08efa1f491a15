using System.Collections.Concurrent;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// Frame buffers handed from one decoder to the next. A decoder lives from a Play or a seek to the
/// next; each made its own buffers (1.4 MB a 720p frame), and across a trip of transition movies
/// these piled up on the large-object heap between collections.
/// </summary>
public static class FramePool
{
    private const int KeptPerSize = 12;
    private static readonly ConcurrentDictionary<int, ConcurrentStack<VideoFrame>> BySize = new();

    /// <summary>A frame of exactly <paramref name="bytes"/> bytes, reused when one is free.</summary>
    public static VideoFrame Rent(int bytes) =>
        BySize.TryGetValue(bytes, out var free) && free.TryPop(out var frame) ? frame : new VideoFrame(new byte[bytes]);

    /// <summary>Keeps <paramref name="frame"/> for the next decoder of its size; its owner must not touch it again.</summary>
    public static void Return(VideoFrame frame)
    {
        var free = BySize.GetOrAdd(frame.Data.Length, static _ => new ConcurrentStack<VideoFrame>());
        if (free.Count < KeptPerSize) free.Push(frame);
    }
}
