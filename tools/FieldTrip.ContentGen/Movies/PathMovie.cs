/*
 * Renders the ride between two stations. Fixed values come first: the stations' fractions on the
 * course, the zoom limits and the paints. Each frame then turns t into an eased progress p, from
 * which position, zoom and trail follow. The map is painted first, then trail and marker in map
 * coordinates, then captions, progress bar and fade in screen coordinates.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>
/// One timed transition: the camera follows the river on the map from one station to the next. Its
/// words are station names only, so one movie serves both languages; each caption sits on its own
/// dark box, above the map's labels.
/// </summary>
public static class PathMovie
{
    private const int W = 1280, H = 720, Fps = 30;

    public static void Render(string ffmpeg, string output, MovieEntry m, RiverMap map, SKImage mapImage, FontSet fonts)
    {
        // The encoder's settings and the loop have to share this count, or Finish throws.
        var frames = (int)Math.Round(m.Seconds * Fps);
        var settings = new MovieSettings(W, H, Fps, frames, Soundtrack.Chord(m.Chord, m.Seconds));
        using var enc = new MovieEncoder(ffmpeg, output, settings);
        using var frame = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(frame);
        var from = map.Stations.First(s => s.Id == m.From);
        var to = map.Stations.First(s => s.Id == m.To);
        double a = map.FractionOf(from.Id), b = map.FractionOf(to.Id);
        var span = SKPoint.Distance(map.Course.At(a), map.Course.At(b));
        // Zoom at the halfway point, chosen so the straight distance between the stations spans
        // about 560 screen pixels: 800 gives 0.7. Spans under 700 stay at 0.8 and those over 1120
        // at 0.5.
        var wide = (float)Math.Clamp(560 / span, 0.5, 0.8);
        const float close = 0.95f;
        using var trail = new SKPaint { IsAntialias = true, Color = new SKColor(250, 150, 40), Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        using var boat = new SKPaint { IsAntialias = true, Color = new SKColor(250, 150, 40) };
        using var ring = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke };
        for (var f = 0; f < frames; f++)
        {
            var t = f / (double)Fps;
            // The ride runs from 1.2 s to 2 s before the end, so the movie must be longer than 3.2
            // s.
            var p = MovieDraw.Smooth((t - 1.2) / (m.Seconds - 3.2));
            var along = a + (b - a) * p;
            // The sine is 0 at both ends and 1 halfway, so the camera starts close, pulls back and
            // closes in again.
            var zoom = (float)(close + (wide - close) * Math.Sin(Math.PI * p));
            var here = map.Course.At(along);
            // Near the map's edge the camera stops short, and the marker then leaves the middle of
            // the picture.
            var camera = MovieDraw.Clamp(here, zoom, W, H);
            MovieDraw.Map(canvas, mapImage, camera, zoom, W, H);
            MovieDraw.OnMap(canvas, camera, zoom, W, H, () =>
            {
                trail.StrokeWidth = 7 / zoom;
                using var path = new SKPath();
                path.MoveTo(map.Course.At(a));
                // The map has just covered the previous trail, so it is redrawn from the start
                // station to the marker in 80 steps, which follow the bends.
                for (var k = 1; k <= 80; k++) path.LineTo(map.Course.At(a + (along - a) * k / 80));
                canvas.DrawPath(path, trail);
                ring.StrokeWidth = 4 / zoom;
                canvas.DrawCircle(here, 14 / zoom, boat);
                canvas.DrawCircle(here, 14 / zoom, ring);
            });
            MovieDraw.Caption(canvas, fonts, $"{from.Title}  \u2192  {to.Title}", W / 2f, 74, 44, MovieDraw.Smooth((t - 0.3) / 0.6));
            // Appears 3 s before the end, one second before the marker arrives.
            MovieDraw.Caption(canvas, fonts, $"\u25B8 {to.Title}", W / 2f, H - 60, 36, MovieDraw.Smooth((t - (m.Seconds - 3)) / 0.6));
            using (var bar = new SKPaint { Color = new SKColor(255, 255, 255, 150) })
                canvas.DrawRect(0, H - 8, (float)(W * t / m.Seconds), 8, bar);
            MovieDraw.Fade(canvas, W, H, t, m.Seconds);
            canvas.Flush();
            enc.Write(frame);
        }
        enc.Finish();
    }
}
