/*
 * Renders the intro in one loop over time t. Each frame derives eased weights from t (close for
 * the camera, opening and closing for the cards) and then paints in layers: map, captions, card,
 * card text, fade. That order matters, because the card hides the map beneath it and the fade has
 * to cover everything.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>The intro: title cards, then the camera flies down the whole river on the map, then a closing card.</summary>
public static class IntroMovie
{
    private const int W = 1280, H = 720, Fps = 30;

    public static void Render(string ffmpeg, string output, MovieEntry m, RiverMap map, SKImage mapImage, FontSet fonts)
    {
        var frames = (int)Math.Round(m.Seconds * Fps);
        var settings = new MovieSettings(W, H, Fps, frames, Soundtrack.Chord(m.Chord, m.Seconds, 2.0, 2.5));
        using var enc = new MovieEncoder(ffmpeg, output, settings);
        using var frame = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(frame);
        // At this zoom the map's full height takes up 96% of the picture's height.
        var overview = (float)(H * 0.96 / RiverMap.Height);
        var mapCentre = new SKPoint(RiverMap.Width / 2f, RiverMap.Height / 2f);
        double flyStart = 3.6, flyEnd = m.Seconds - 2.4;
        for (var f = 0; f < frames; f++)
        {
            var t = f / (double)Fps;
            // Travel starts 0.8 s after flyStart and ends 0.8 s before flyEnd, so the zoom is
            // under way before the camera sets off. The divisor equals m.Seconds - 7.6, so the
            // movie has to last longer than that.
            var p = MovieDraw.Smooth((t - flyStart - 0.8) / (flyEnd - flyStart - 1.6));
            var along = 0.02 + 0.96 * p;
            // Rises from 0 to 1 in the 1.4 s after flyStart and falls back to 0 in the 1.4 s
            // before flyEnd; it blends both zoom and centre between whole map and close-up.
            var close = MovieDraw.Smooth((t - flyStart) / 1.4) * MovieDraw.Smooth((flyEnd - t) / 1.4);
            var zoom = (float)(overview + (0.6 - overview) * close);
            var centre = MovieDraw.Clamp(MovieDraw.Lerp(mapCentre, map.Course.At(along), close), zoom, W, H);
            MovieDraw.Map(canvas, mapImage, centre, zoom, W, H);
            MovieDraw.Caption(canvas, fonts, $"{m.River}: from the headwaters to the sea", W / 2f, 64, 30, close);
            for (var i = 0; i < map.Stations.Count; i++)
            {
                // This is 1 at the station, 0 at a distance of 0.035 of the course and negative
                // beyond, where Caption draws nothing.
                var near = 1 - Math.Abs(along - RiverCourseLine.StationFraction(i + 1, map.Stations.Count)) / 0.035;
                MovieDraw.Caption(canvas, fonts, $"Station {i + 1}: {map.Stations[i].Title}", W / 2f, H - 54, 38, near * close);
            }
            // Full until 3.2 s and gone at 4.0 s.
            var opening = 1 - MovieDraw.Smooth((t - flyStart + 0.4) / 0.8);
            var closing = MovieDraw.Smooth((t - flyEnd) / 0.8);
            var card = Math.Max(opening, closing);
            MovieDraw.Card(canvas, W, H, t, card);
            MovieDraw.Text(canvas, fonts, m.Title, W / 2f, 300, 120, SKColors.White, opening * MovieDraw.Smooth((t - 0.3) / 0.8), bold: true);
            MovieDraw.Text(canvas, fonts, $"A journey down the {m.River}", W / 2f, 380, 44, new SKColor(200, 230, 245), opening * MovieDraw.Smooth((t - 1.0) / 0.8));
            MovieDraw.Text(canvas, fonts, $"{map.Stations.Count} stations from the headwaters to the sea", W / 2f, 440, 30, new SKColor(170, 205, 225), opening * MovieDraw.Smooth((t - 1.6) / 0.8));
            MovieDraw.Text(canvas, fonts, $"{map.Stations.Count} stations. One river.", W / 2f, 320, 64, SKColors.White, closing, bold: true);
            MovieDraw.Text(canvas, fonts, "Let's begin!", W / 2f, 400, 44, new SKColor(200, 230, 245), closing * MovieDraw.Smooth((t - flyEnd - 0.6) / 0.6));
            MovieDraw.Fade(canvas, W, H, t, m.Seconds);
            canvas.Flush();
            enc.Write(frame);
        }
        enc.Finish();
    }
}
