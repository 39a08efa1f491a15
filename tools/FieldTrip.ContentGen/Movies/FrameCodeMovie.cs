using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>
/// The decoder test movie: 640x360, 30 fps, 120 frames, a keyframe every 30 frames and no B-frames.
/// Each frame carries its own number in the top row as 16 blocks of 40x40 px: block i (x from 40 i)
/// holds bit 15 - i, most significant first; white is 1, black is 0, on a dark blue ground. The number
/// is also written out.
/// </summary>
public static class FrameCodeMovie
{
    public const int Version = 2;
    public const int Width = 640, Height = 360, Fps = 30, Frames = 120, Bits = 16, Block = 40;
    public const double ToneHz = 440;

    public static MovieSettings Settings => new(Width, Height, Fps, Frames, Soundtrack.Tone(ToneHz, Frames / (double)Fps))
    {
        Crf = 18,
        Gop = 30,
        NoBFrames = true,
    };

    public static void Render(string ffmpeg, string output, FontSet fonts, int frames = Frames)
    {
        using var enc = new MovieEncoder(ffmpeg, output, Settings with { Frames = frames, AudioGraph = Soundtrack.Tone(ToneHz, frames / (double)Fps) });
        using var frame = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(frame);
        for (var f = 0; f < frames; f++)
        {
            Draw(canvas, fonts, f);
            canvas.Flush();
            enc.Write(frame);
        }
        enc.Finish();
    }

    public static void Draw(SKCanvas canvas, FontSet fonts, int frame)
    {
        // Dark blue, not grey: a decoder test can then tell a colour conversion that lost its chroma.
        canvas.Clear(new SKColor(24, 40, 112));
        using var white = new SKPaint { Color = SKColors.White };
        using var black = new SKPaint { Color = SKColors.Black };
        for (var i = 0; i < Bits; i++)
            canvas.DrawRect(i * Block, 0, Block, Block, (frame >> (Bits - 1 - i) & 1) == 1 ? white : black);
        using var big = fonts.Font(150, bold: true);
        using var small = fonts.Font(30);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText(frame.ToString("000"), Width / 2f, 220, SKTextAlign.Center, big, ink);
        canvas.DrawText(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame} of {Frames}   t = {frame / (double)Fps:0.000} s"), Width / 2f, 290, SKTextAlign.Center, small, ink);
        using var bar = new SKPaint { Color = new SKColor(250, 170, 40) };
        canvas.DrawRect(frame * (Width - 40) / (float)(Frames - 1), Height - 40, 40, 30, bar);
    }

    /// <summary>Reads the frame number back from a decoded picture, given its luma (0..255) at a pixel.</summary>
    public static int Read(Func<int, int, int> luma)
    {
        var n = 0;
        for (var i = 0; i < Bits; i++)
            n = n << 1 | (luma(i * Block + Block / 2, Block / 2) > 128 ? 1 : 0);
        return n;
    }
}
