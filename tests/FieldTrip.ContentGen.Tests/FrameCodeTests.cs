/*
 * Checks that a frame number drawn by FrameCodeMovie.Draw can be read back by FrameCodeMovie.Read,
 * first straight from a bitmap and then from a movie encoded and decoded by ffmpeg. Read takes a
 * function from x and y to brightness, which lets the same reader work on bitmap pixels and on raw
 * video bytes.
 */
using System.Diagnostics;
using FieldTrip.ContentGen.Movies;
using SkiaSharp;

namespace FieldTrip.ContentGen.Tests;

[Collection("ffmpeg")]
public class FrameCodeTests
{
    /// <summary>
    /// The last number sets bits 15, 13, 2 and 0, so both ends of the 16-bit code are exercised.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(119)]
    [InlineData(0b1010_0000_0000_0101)]
    public void A_drawn_frame_reads_back_as_its_number(int frame)
    {
        using var bmp = new SKBitmap(FrameCodeMovie.Width, FrameCodeMovie.Height);
        using (var canvas = new SKCanvas(bmp)) FrameCodeMovie.Draw(canvas, Repo.Fonts, frame);
        Assert.Equal(frame, FrameCodeMovie.Read((x, y) => bmp.GetPixel(x, y).Red));
    }

    [Fact]
    public void The_most_significant_bit_is_the_leftmost_block()
    {
        using var bmp = new SKBitmap(FrameCodeMovie.Width, FrameCodeMovie.Height);
        // Only bit 15 is set, so the block at the left must be white and the one at the right
        // black.
        using (var canvas = new SKCanvas(bmp)) FrameCodeMovie.Draw(canvas, Repo.Fonts, 1 << 15);
        Assert.Equal(SKColors.White, bmp.GetPixel(20, 20));
        Assert.Equal(SKColors.Black, bmp.GetPixel(620, 20));
    }

    [Fact]
    public void Frame_numbers_survive_encoding_and_decoding()
    {
        var ffmpeg = Ffmpeg.Locate() ?? throw new InvalidOperationException("ffmpeg is needed for this test");
        var dir = Directory.CreateTempSubdirectory("framecode");
        try
        {
            var movie = Path.Combine(dir.FullName, "fc.mp4");
            FrameCodeMovie.Render(ffmpeg, movie, Repo.Fonts, frames: 12);
            var info = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true };
            // The gray format gives one byte per pixel without headers, so pixel x, y of frame f
            // lies at f * size + y * Width + x.
            foreach (var a in new[] { "-loglevel", "error", "-i", movie, "-f", "rawvideo", "-pix_fmt", "gray", "pipe:1" }) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            using var raw = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(raw);
            p.WaitForExit();
            var bytes = raw.ToArray();
            const int size = FrameCodeMovie.Width * FrameCodeMovie.Height;
            // Catches dropped or repeated frames, and must come before the reads below, which
            // index up to the twelfth frame.
            Assert.Equal(12 * size, bytes.Length);
            var numbers = Enumerable.Range(0, 12).Select(f => FrameCodeMovie.Read((x, y) => bytes[f * size + y * FrameCodeMovie.Width + x]));
            Assert.Equal(Enumerable.Range(0, 12), numbers);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
