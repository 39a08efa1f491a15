using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// One decoded yuv420p frame. <see cref="Loop"/> counts how often the movie wrapped before it, so
/// frames of a looping movie stay in order across the loop point. The pixels live outside the
/// managed heap, owned by the decoder that made them, and go back to the system when it ends: on
/// the large-object heap a trip's frame buffers (1.4 MB a 720p frame) waited for a full collection,
/// and a pool kept a dozen of each size for good.
/// </summary>
public sealed unsafe class VideoFrame
{
    private byte* _data;

    internal VideoFrame(int bytes)
    {
        Length = bytes;
        _data = (byte*)NativeMemory.Alloc((nuint)bytes);
    }

    public int Length { get; }

    /// <summary>The frame's bytes; only while its decoder (or whoever it was handed to) holds it.</summary>
    public Span<byte> Data => _data is null ? throw new ObjectDisposedException(nameof(VideoFrame)) : new Span<byte>(_data, Length);

    internal bool IsFreed => _data is null;

    public int Loop { get; internal set; }

    public int Index { get; internal set; }

    /// <summary>Position counted across loops: Loop × frame count + Index.</summary>
    public long Position { get; internal set; }

    public ReadOnlySpan<byte> Y(VideoInfo info) => Data[..(info.Width * info.Height)];

    public ReadOnlySpan<byte> U(VideoInfo info) => Data.Slice(info.Width * info.Height, info.ChromaWidth * info.ChromaHeight);

    public ReadOnlySpan<byte> V(VideoInfo info) => Data.Slice(info.Width * info.Height + info.ChromaWidth * info.ChromaHeight, info.ChromaWidth * info.ChromaHeight);

    /// <summary>Hands the pixels back; the decoder does this once nobody reads the frame.</summary>
    internal void Free()
    {
        if (_data is null) return;
        NativeMemory.Free(_data);
        _data = null;
    }
}
