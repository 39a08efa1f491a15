/*
 * Renders a station's eight-second banner as 240 frames at 30 fps. Render reuses one bitmap and
 * canvas: Draw paints the picture for time t, and the encoder takes the pixels before the next
 * frame overwrites them. Draw keeps no state between calls, so a frame depends only on its
 * arguments. Finish has to follow the loop, since it checks the frame count and completes the
 * file.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>
/// A station's banner video: a wide strip with the station's name over water that moves, and a
/// soft chord. Short, to be watched on the screen beside the narration and played again.
/// </summary>
public static class BannerMovie
{
    public const int Version = 1;
    public const int Width = 960, Height = 320, Fps = 30, Seconds = 8;

    public static string File(string station) => $"banner-{station}.mp4";

    public static MovieSettings Settings => new(Width, Height, Fps, Fps * Seconds,
        Soundtrack.Chord([220, 277.18, 329.63], Seconds, 0.8, 1.2))
    { Gop = 30 };

    public static void Render(string ffmpeg, string output, FontSet fonts, string title, string subtitle)
    {
        using var enc = new MovieEncoder(ffmpeg, output, Settings);
        using var frame = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(frame);
        for (var f = 0; f < Settings.Frames; f++)
        {
            Draw(canvas, fonts, f / (double)Fps, title, subtitle);
            canvas.Flush();
            enc.Write(frame);
        }
        enc.Finish();
    }

    public static void Draw(SKCanvas canvas, FontSet fonts, double t, string title, string subtitle)
    {
        canvas.Clear(new SKColor(20, 50, 90));
        using var wave = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        for (var row = 0; row < 6; row++)
        {
            wave.Color = new SKColor(60, (byte)(120 + row * 15), 200, 160);
            using var path = new SKPath();
            // Row 0 lies lowest, at y = 290, and row 5 highest, at 180; adding row to the sine's
            // phase keeps the lines from moving in step.
            var baseY = Height - 30 - row * 22;
            for (var x = 0; x <= Width; x += 8)
            {
                var y = baseY + 6 * Math.Sin(x / 60.0 + t * 2.4 + row);
                if (x == 0) path.MoveTo(x, (float)y);
                else path.LineTo(x, (float)y);
            }
            canvas.DrawPath(path, wave);
        }
        var fadeIn = MovieDraw.Smooth(Math.Clamp(t / 1.2, 0, 1));
        MovieDraw.Text(canvas, fonts, title, Width / 2f, 110, 64, SKColors.White, fadeIn, bold: true);
        // The subtitle starts 0.8 s in and is full at 2.0 s, trailing the title, which is full at
        // 1.2 s.
        MovieDraw.Text(canvas, fonts, subtitle, Width / 2f, 160, 30, new SKColor(200, 225, 255), MovieDraw.Smooth(Math.Clamp((t - 0.8) / 1.2, 0, 1)));
        // Has to come last so that it darkens waves and text alike.
        MovieDraw.Fade(canvas, Width, Height, t, Seconds);
    }
}
