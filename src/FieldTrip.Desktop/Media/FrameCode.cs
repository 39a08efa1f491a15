namespace FieldTrip.Desktop.Media;

/// <summary>
/// Reads the frame number a test movie carries in its top row: 16 square blocks, most significant
/// bit first, white for 1. Reading it back from a decoded or drawn frame proves which frame it is.
/// </summary>
public static class FrameCode
{
    public const int Bits = 16;

    /// <param name="luma">Brightness 0..255 at (x, y), y downwards from the top of the frame.</param>
    public static int Read(Func<int, int, int> luma, int blockSize = 40)
    {
        var value = 0;
        for (var bit = 0; bit < Bits; bit++)
        {
            var x = bit * blockSize + blockSize / 2;
            var y = blockSize / 2;
            value = value << 1 | (luma(x, y) >= 128 ? 1 : 0);
        }
        return value;
    }

    public static int Read(VideoFrame frame, VideoInfo info, int blockSize = 40)
    {
        // The rows the code is in, copied: the frame's own bytes cannot be captured.
        var rows = frame.Y(info)[..Math.Min(info.Width * info.Height, info.Width * blockSize)].ToArray();
        return Read((px, py) => rows[py * info.Width + px], blockSize);
    }
}
