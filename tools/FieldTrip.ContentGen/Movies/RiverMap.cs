using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Panorama;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Movies;

/// <summary>
/// The top-down map the movies fly over, drawn once: land, hills, forests, a reservoir, tributaries,
/// the river widening to the sea, and the stations as numbered, labelled dots. North is up.
/// </summary>
public sealed class RiverMap
{
    public const int Width = 2600;
    public const int Height = 4600;

    public RiverMap(IReadOnlyList<PanoramaEntry> stations, string riverName)
    {
        Stations = stations;
        RiverName = riverName;
        Course = new RiverCourseLine(Width, Height);
    }

    public IReadOnlyList<PanoramaEntry> Stations { get; }
    public string RiverName { get; }
    public RiverCourseLine Course { get; }

    /// <summary>The side streams' sources and joins, known once the map has been drawn.</summary>
    public IReadOnlyList<(SKPoint Start, SKPoint Join)> Tributaries { get; private set; } = [];

    public double FractionOf(string stationId)
    {
        var i = Stations.ToList().FindIndex(s => s.Id == stationId);
        if (i < 0) throw new ArgumentException($"'{stationId}' is not a station");
        return RiverCourseLine.StationFraction(i + 1, Stations.Count);
    }

    public SKPoint StationPoint(int index) => Course.At(RiverCourseLine.StationFraction(index + 1, Stations.Count));

    /// <summary>
    /// The map; unlabelled, it has neither the stations' dots nor the river's name (the location task's map, whose places are
    /// the scene's buttons). <paramref name="beforeRiver"/> draws more land features under the river.
    /// </summary>
    public unsafe SKImage Draw(FontSet fonts, bool labelled = true, Action<SKCanvas>? beforeRiver = null)
    {
        using var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var pixels = (uint*)bmp.GetPixels();
        Parallel.For(0, Height, y =>
        {
            var north = 1 - y / (double)Height;
            for (var x = 0; x < Width; x++)
            {
                var n = Noise.Value(x / 260.0, y / 260.0) * 0.6 + Noise.Value(x / 70.0, y / 70.0) * 0.3 + Noise.Value(x / 18.0, y / 18.0) * 0.1;
                var land = Rgb.Lerp(new Rgb(0.55, 0.68, 0.42), new Rgb(0.36, 0.5, 0.3), n);
                var upland = Math.Clamp((north - 0.7) / 0.3, 0, 1);
                land = Rgb.Lerp(land, new Rgb(0.62, 0.58, 0.5), upland * n * 1.2);
                pixels[(long)y * Width + x] = land.Pack();
            }
        });
        using var canvas = new SKCanvas(bmp);
        var rng = new Rng("river-map");
        MapDecor.Forests(canvas, rng, Course);
        MapDecor.Mountains(canvas, rng, Course);
        MapDecor.Sea(canvas, Course);
        Tributaries = MapDecor.Tributaries(canvas, rng, Course);
        MapDecor.Reservoir(canvas, Course, RiverCourseLine.StationFraction(1, Stations.Count));
        beforeRiver?.Invoke(canvas);
        MapDecor.River(canvas, Course);
        if (labelled)
        {
            MapDecor.RiverLabel(canvas, fonts, Course, RiverName);
            for (var i = 0; i < Stations.Count; i++)
                MapDecor.Station(canvas, fonts, StationPoint(i), i + 1, Stations[i].Title, i % 2 == 0);
        }
        MapDecor.CompassRose(canvas, fonts, new SKPoint(240, 260));
        canvas.Flush();
        return SKImage.FromPixelCopy(bmp.Info, bmp.GetPixels(), bmp.RowBytes);
    }
}
