namespace FieldTrip.Desktop.Media;

/// <summary>
/// One decoded yuv420p frame. <see cref="Loop"/> counts how often the movie wrapped before it, so
/// frames of a looping movie stay in order across the loop point.
/// </summary>
public sealed class VideoFrame
{
    internal VideoFrame(byte[] data) => Data = data;

    public byte[] Data { get; }

    public int Loop { get; internal set; }

    public int Index { get; internal set; }

    /// <summary>Position counted across loops: Loop × frame count + Index.</summary>
    public long Position { get; internal set; }

    public ReadOnlySpan<byte> Y(VideoInfo info) => Data.AsSpan(0, info.Width * info.Height);

    public ReadOnlySpan<byte> U(VideoInfo info) => Data.AsSpan(info.Width * info.Height, info.ChromaWidth * info.ChromaHeight);

    public ReadOnlySpan<byte> V(VideoInfo info) => Data.AsSpan(info.Width * info.Height + info.ChromaWidth * info.ChromaHeight, info.ChromaWidth * info.ChromaHeight);
}
