/*
 * Holds the stateless helpers that the movies call for each frame. Clamp settles the camera
 * centre, then Map and OnMap apply the same centre and zoom, so that overlays land on the right
 * map pixels. Caption, Text, Card and Fade work in screen pixels and take their strength from a
 * weight or a time, which callers mostly shape with Smooth. They paint over what is already there,
 * so the order of calls sets the layers.
 */
using FieldTrip.ContentGen.Drawing;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>Drawing shared by the map movies: the camera over the map, captions, fades, easing.</summary>
public static class MovieDraw
{
    /// <summary>
    /// Zooms below 1 shrink the map; blending between mipmap levels keeps thin lines from
    /// flickering as the zoom changes.
    /// </summary>
    public static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>Moves the camera centre so the view shows no edge of the map, where the map is big enough.</summary>
    public static SKPoint Clamp(SKPoint centre, float zoom, int width, int height)
    {
        static float Axis(float c, float view, float size) =>
            view >= size ? size / 2 : Math.Clamp(c, view / 2, size - view / 2);
        return new SKPoint(Axis(centre.X, width / zoom, RiverMap.Width), Axis(centre.Y, height / zoom, RiverMap.Height));
    }

    public static void Map(SKCanvas canvas, SKImage map, SKPoint centre, float zoom, int width, int height)
    {
        canvas.Clear(new SKColor(30, 44, 60));
        canvas.Save();
        // Points pass through these steps in reverse: centre moves to the origin, is scaled, then
        // lands in the middle of the screen. OnMap has to keep the same steps.
        canvas.Translate(width / 2f, height / 2f);
        canvas.Scale(zoom);
        canvas.Translate(-centre.X, -centre.Y);
        canvas.DrawImage(map, 0, 0, Sampling);
        canvas.Restore();
    }

    /// <summary>Runs draw with the canvas mapped from map pixels to the screen, for things drawn over the map.</summary>
    public static void OnMap(SKCanvas canvas, SKPoint centre, float zoom, int width, int height, Action draw)
    {
        canvas.Save();
        canvas.Translate(width / 2f, height / 2f);
        canvas.Scale(zoom);
        canvas.Translate(-centre.X, -centre.Y);
        // Stroke widths and radii are scaled here as well, so divide by zoom for a fixed size on
        // screen.
        draw();
        canvas.Restore();
    }

    public static void Caption(SKCanvas canvas, FontSet fonts, string text, float cx, float y, float size, double alpha, bool bold = true)
    {
        // Callers may pass weights below 0 or above 1; low ones stop here, high ones are clamped.
        if (alpha <= 0.01) return;
        using var font = fonts.Font(size, bold);
        var w = font.MeasureText(text);
        var a = (byte)(Math.Clamp(alpha, 0, 1) * 255);
        using var box = new SKPaint { IsAntialias = true, Color = new SKColor(16, 28, 44, (byte)(a * 0.78)) };
        canvas.DrawRoundRect(new SKRect(cx - w / 2 - size * 0.6f, y - size * 1.05f, cx + w / 2 + size * 0.6f, y + size * 0.45f), size * 0.3f, size * 0.3f, box);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, a) };
        canvas.DrawText(text, cx, y, SKTextAlign.Center, font, ink);
    }

    public static void Text(SKCanvas canvas, FontSet fonts, string text, float cx, float y, float size, SKColor color, double alpha, bool bold = false)
    {
        using var font = fonts.Font(size, bold);
        // Replaces the alpha that color came with instead of multiplying it.
        using var ink = new SKPaint { IsAntialias = true, Color = color.WithAlpha((byte)(Math.Clamp(alpha, 0, 1) * 255)) };
        canvas.DrawText(text, cx, y, SKTextAlign.Center, font, ink);
    }

    public static void Fade(SKCanvas canvas, int width, int height, double t, double seconds, double fade = 0.6)
    {
        // The larger of two ramps wins. For 8 s and a fade of 0.6, black is 1 at t = 0, 0.5 at
        // 0.3, not above 0 from 0.6 to 7.4, and 0.5 again at 7.7.
        var black = Math.Max(1 - t / fade, (t - (seconds - fade)) / fade);
        if (black <= 0) return;
        using var paint = new SKPaint { Color = new SKColor(0, 0, 0, (byte)(Math.Clamp(black, 0, 1) * 255)) };
        canvas.DrawRect(0, 0, width, height, paint);
    }

    /// <summary>Dark blue card with a gently moving river line, behind titles.</summary>
    public static void Card(SKCanvas canvas, int width, int height, double t, double alpha)
    {
        if (alpha <= 0.01) return;
        var a = (byte)(Math.Clamp(alpha, 0, 1) * 255);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
            [new SKColor(14, 34, 64, a), new SKColor(22, 84, 104, a)], SKShaderTileMode.Clamp);
        using var bg = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, width, height, bg);
        using var river = new SKPaint { IsAntialias = true, Color = new SKColor(90, 170, 220, (byte)(a * 0.8)), Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round };
        using var path = new SKPath();
        // Starts and ends 20 px outside the picture so that the line's round ends stay out of
        // sight.
        for (var x = -20; x <= width + 20; x += 10)
        {
            var y = (float)(height * 0.78 + 26 * Math.Sin(x / 120.0 + t * 1.4) + 10 * Math.Sin(x / 47.0 - t * 0.9));
            if (x == -20) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        canvas.DrawPath(path, river);
    }

    /// <summary>
    /// Eases with 3x² - 2x³, which is level at both ends: 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// Clamping first lets callers pass times from before or after a ramp.
    /// </summary>
    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    public static SKPoint Lerp(SKPoint a, SKPoint b, double t) =>
        new((float)(a.X + (b.X - a.X) * t), (float)(a.Y + (b.Y - a.Y) * t));
}
