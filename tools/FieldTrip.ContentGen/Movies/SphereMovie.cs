using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>
/// The 360° movie of the "360player" scene: an equirectangular view from a river bank (heading 0,
/// north, at the centre column; east at three quarters of the width) in which clouds drift, a boat
/// goes down the river to the east and the sun climbs, with the compass letters at their headings
/// so a viewer can tell the picture wraps round the sphere.
/// </summary>
public static class SphereMovie
{
    public const int Version = 1;
    public const string File = "river360.mp4";
    public const int Width = 1536, Height = 768, Fps = 30, Seconds = 12;

    public static MovieSettings Settings => new(Width, Height, Fps, Fps * Seconds,
        Soundtrack.Chord([196, 246.94, 293.66, 392], Seconds))
    { Gop = 30 };

    public static void Render(string ffmpeg, string output, FontSet fonts)
    {
        using var enc = new MovieEncoder(ffmpeg, output, Settings);
        using var frame = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(frame);
        for (var f = 0; f < Settings.Frames; f++)
        {
            Draw(canvas, fonts, f / (double)Fps);
            canvas.Flush();
            enc.Write(frame);
        }
        enc.Finish();
    }

    private static float X(double heading) => (float)(Width * (0.5 + heading / 360.0));

    private static float Y(double elevation) => (float)(Height * (0.5 - elevation / 180.0));

    public static void Draw(SKCanvas canvas, FontSet fonts, double t)
    {
        var horizon = Y(0);
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
                   [new SKColor(30, 70, 140), new SKColor(150, 200, 235)], SKShaderTileMode.Clamp)
        })
            canvas.DrawRect(0, 0, Width, horizon, sky);
        using (var ground = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, Height),
                   [new SKColor(80, 120, 60), new SKColor(40, 60, 30)], SKShaderTileMode.Clamp)
        })
            canvas.DrawRect(0, horizon, Width, Height - horizon, ground);

        // The sun climbs in the east over the movie.
        using (var sun = new SKPaint { IsAntialias = true, Color = new SKColor(255, 230, 140) })
            canvas.DrawCircle(X(100), Y(10 + 25 * t / Seconds), 26, sun);

        // The river runs north to south on the east side: a band widening towards the viewer.
        using (var water = new SKPaint { IsAntialias = true, Color = new SKColor(50, 110, 170) })
        {
            using var path = new SKPath();
            path.MoveTo(X(2), horizon);
            path.LineTo(X(178), horizon);
            path.LineTo(X(150), Height);
            path.LineTo(X(30), Height);
            path.Close();
            canvas.DrawPath(path, water);
        }
        using (var glint = new SKPaint { IsAntialias = true, Color = new SKColor(200, 230, 255, 150), StrokeWidth = 3 })
            for (var i = 0; i < 14; i++)
            {
                var heading = 20 + (i * 37 + t * 12) % 140;
                var y = horizon + 20 + (i * 53) % (int)(Height - horizon - 40);
                canvas.DrawLine(X(heading), y, X(heading) + 40, y, glint);
            }

        // A boat going downstream, from north-east to south-east.
        var boatHeading = 20 + 140 * (t / Seconds);
        using (var hull = new SKPaint { IsAntialias = true, Color = new SKColor(140, 60, 30) })
        using (var sail = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            float bx = X(boatHeading), by = horizon + 40;
            canvas.DrawRect(bx - 40, by, 80, 16, hull);
            using var s = new SKPath();
            s.MoveTo(bx, by - 60);
            s.LineTo(bx, by);
            s.LineTo(bx + 36, by);
            s.Close();
            canvas.DrawPath(s, sail);
        }

        // Clouds drift east and wrap round the seam.
        using (var cloud = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 210) })
            for (var i = 0; i < 7; i++)
            {
                var x = (float)((i * Width / 7.0 + t * 40) % Width);
                var y = Y(30 + i % 3 * 12);
                foreach (var dx in new[] { -Width, 0, Width })
                {
                    canvas.DrawOval(x + dx, y, 90, 24, cloud);
                    canvas.DrawOval(x + dx + 50, y - 12, 60, 20, cloud);
                }
            }

        using var letter = fonts.Font(48, bold: true);
        using var yellow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 220, 60) };
        foreach (var (name, heading) in new[] { ("N", 0.0), ("E", 90.0), ("S", 180.0), ("W", 270.0), ("S", -180.0) })
            canvas.DrawText(name, X(heading), Y(20), SKTextAlign.Center, letter, yellow);
        using var caption = fonts.Font(30);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        foreach (var heading in new[] { -90.0, 45.0 })
            canvas.DrawText("River Keel in 360°", X(heading), Y(-12), SKTextAlign.Center, caption, ink);
    }
}
