/*
 * Works out what a run could make: Plan walks the sources and adds a GenItem for each output, with
 * its path, input hash, rough cost and a callback that makes it. The callbacks here run later, on
 * worker threads and only for stale items. That is why ffmpeg arrives as a function: its path is
 * looked up after planning. Each callback writes to the temporary path it is given and returns a
 * short note for the log. They share the sources, the fonts and one lazily drawn river map, so the
 * fonts must stay undisposed until the last callback ends.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Glossary;
using FieldTrip.ContentGen.Hud;
using FieldTrip.ContentGen.Jpeg;
using FieldTrip.ContentGen.Map;
using FieldTrip.ContentGen.Movies;
using FieldTrip.ContentGen.Panorama;
using FieldTrip.ContentGen.Photos;
using FieldTrip.ContentGen.Sounds;
using FieldTrip.ContentGen.Sources;
using FieldTrip.ContentGen.Tablet;
using FieldTrip.ContentGen.Ui;
using SkiaSharp;

namespace FieldTrip.ContentGen.Generation;

/// <summary>
/// Turns the sources into the list of outputs, each with the hash of exactly what it depends on:
/// its own entry, the fonts and its renderer's version (movies also depend on the stations, which
/// make up the map).
/// </summary>
public sealed class Planner(ContentSources sources, FontSet fonts, Func<string> ffmpeg)
{
    public const string PanoramaDir = "panoramas";
    public const string GlossaryDir = "glossary";
    public const string MovieDir = "StreamingAssets";
    public const string ChatlogDir = "chatlog";
    public const string AudioDir = "audio";
    public const string UiDir = "ui";
    public const string PanelFile = UiDir + "/panel.png";
    public const string TaskMapFile = UiDir + "/river-map-task.png";
    public const int TaskMapWidth = 520;
    /// <summary>
    /// Goes into the task map's hash. Raise it when TaskMap draws differently, or existing files
    /// will still count as current.
    /// </summary>
    public const int TaskMapVersion = 1;
    public const string MapDir = "map";
    public const string WatershedFile = MapDir + "/watershed.png";
    public const string MarkerFile = MapDir + "/marker.png";
    /// <summary>
    /// Generator creates these directories and deletes any file in them that is not planned. A new
    /// kind of output needs its directory listed here, and nothing kept by hand should be put in
    /// them.
    /// </summary>
    public static readonly string[] OutputDirs = [PanoramaDir, GlossaryDir, MovieDir, ChatlogDir, UiDir, AudioDir, HudArt.GalleryDir, HudArt.IconDir, PhotoArt.Dir, MapDir, TabletArt.Dir];
    public const int JpegQuality = 88;

    /// <summary>Part of each panorama's hash: files written before they carried restart markers are written again.</summary>
    public const string RestartMarkers = "restart-every-mcu-row";
    public const int MovieVersion = 4;

    /// <summary>
    /// Drawn when the first movie callback asks for it, so a run with no stale movie skips the
    /// work. Lazy lets one thread build it while others wait, and if drawing throws, later callers
    /// get the same exception. The river's name comes from the first intro movie, or the fallback
    /// when there is none.
    /// </summary>
    private readonly Lazy<(RiverMap Map, SKImage Image)> map = new(() =>
    {
        var m = new RiverMap(sources.Stations, sources.Movies.FirstOrDefault(x => x.Kind == "intro")?.River ?? "River Keel");
        return (m, m.Draw(fonts));
    });

    /// <summary>
    /// The default width gets the plain name and other widths add their size: a non-default 4096
    /// gives "-4096x2048" after the id.
    /// </summary>
    public static string PanoramaFile(string id, int width) =>
        $"{PanoramaDir}/{id}{(width == PanoramaEntry.DefaultWidth ? "" : $"-{width}x{width / 2}")}.jpg";

    public List<GenItem> Plan()
    {
        var items = new List<GenItem>();
        // One item per panorama and size. The cost grows with the pixel count, in units of eight
        // million: a width of 4096 has 8,388,608 pixels and costs about 1.05. It only ranks items,
        // so that large ones start early.
        foreach (var p in sources.Panoramas)
            foreach (var width in p.Sizes)
                items.Add(new GenItem(PanoramaFile(p.Id, width), Hash("panorama", PanoramaRenderer.Version, p.Canonical, width, JpegQuality, RestartMarkers),
                    width * width / 2 / 8e6, false, tmp => Panorama(p, width, tmp)));
        foreach (var t in sources.Terms)
            items.Add(new GenItem($"{GlossaryDir}/{t.Id}.png", Hash("glossary", GlossaryRenderer.Version, t.Id, t.Label), 0.05, false, tmp => Glossary(t, tmp)));
        // Each topic gets two cards, one per language. The title is hashed in the card's own
        // language, so changing one translation leaves the other card current.
        foreach (var t in sources.Topics)
            foreach (var lang in new[] { ChatlogCardRenderer.English, ChatlogCardRenderer.Spanish })
                items.Add(new GenItem($"{ChatlogDir}/{t.Id}{lang}.png", Hash("chatlog", ChatlogCardRenderer.Version, t.Id, lang, ChatlogCardRenderer.Title(t, lang)),
                    0.03, false, tmp => ChatlogCard(t, lang, tmp)));
        items.Add(new GenItem(PanelFile, Hash("panel", PanelRenderer.Version), 0.01, false, Panel));
        // Hash is handed over as a function, so the items planned elsewhere can mix in the font
        // hash too.
        items.AddRange(HudArt.Plan(sources, fonts, Hash));
        items.AddRange(PhotoArt.Plan(sources, fonts, Hash));
        items.AddRange(TabletArt.Plan(Hash));
        // One text for all stations, used in several hashes below. A changed number, id or title,
        // or a different order, makes the maps and every entry in sources.Movies stale.
        var stations = string.Join("\n", sources.Stations.Select(s => $"{s.Station} {s.Id} {s.Title}"));
        if (sources.Stations.Count > 0)
        {
            items.Add(new GenItem(TaskMapFile, Hash("task-map", TaskMapVersion, stations, TaskMapWidth), 0.5, false, TaskMap));
            items.Add(new GenItem(WatershedFile, Hash("watershed-map", WatershedMap.Version, stations), 0.5, false, Watershed));
            items.Add(new GenItem(MarkerFile, Hash("map-marker", MapMarker.Version), 0.01, false, tmp =>
            {
                using var marker = MapMarker.Render();
                Save(marker, tmp);
                return $"{MapMarker.Size}x{MapMarker.Size}";
            }));
        }
        foreach (var m in sources.Movies)
            items.Add(new GenItem($"{MovieDir}/{m.Id}.mp4", Hash("movie", MovieVersion, m.Canonical, stations), m.Seconds, true, tmp => Movie(m, tmp)));
        // Planned whatever the sources hold, so even an empty set of movies leaves an item that
        // needs ffmpeg.
        items.Add(new GenItem($"{MovieDir}/framecode.mp4", Hash("framecode", FrameCodeMovie.Version), 2, true,
            tmp => { FrameCodeMovie.Render(ffmpeg(), tmp, fonts); return "640x360, 120 frames"; }));
        MediaKit(items);
        // The graph's text is part of the hash, so editing it remakes the sound without a new
        // version number.
        items.Add(new GenItem($"{AudioDir}/{AmbientSound.RiverFile}", Hash("sound", AmbientSound.Version, AmbientSound.RiverGraph()), 0.5, true,
            tmp => AmbientSound.RenderRiver(ffmpeg(), tmp)));
        items.Add(new GenItem($"{AudioDir}/{AmbientSound.ClickFile}", Hash("sound", AmbientSound.Version, AmbientSound.ClickGraph()), 0.05, true,
            tmp => AmbientSound.RenderClick(ffmpeg(), tmp)));
        return items;
    }

    /// <summary>
    /// The 360° movie (for the 360° player's scene, when the sources have it), a banner video per
    /// station and the call the stations' interactables play.
    /// </summary>
    private void MediaKit(List<GenItem> items)
    {
        // The sphere movie depends on this one panorama id, not on stations, so it is added before
        // the return for an empty station list.
        if (sources.Panoramas.Any(p => p.Id == "360player"))
            items.Add(new GenItem($"{MovieDir}/{SphereMovie.File}", Hash("sphere", SphereMovie.Version), SphereMovie.Seconds, true,
                tmp => { SphereMovie.Render(ffmpeg(), tmp, fonts); return $"{SphereMovie.Width}x{SphereMovie.Height}, {SphereMovie.Seconds} s"; }));
        if (sources.Stations.Count == 0) return;
        foreach (var s in sources.Stations)
            items.Add(new GenItem($"{MovieDir}/{BannerMovie.File(s.Id)}", Hash("banner", BannerMovie.Version, s.Id, s.Title, s.Station ?? 0), BannerMovie.Seconds / 2.0, true,
                tmp => { BannerMovie.Render(ffmpeg(), tmp, fonts, s.Title, $"Station {s.Station}"); return $"{BannerMovie.Width}x{BannerMovie.Height}, {BannerMovie.Seconds} s"; }));
        items.Add(new GenItem($"{AudioDir}/{BirdCall.File}", Hash("sound", BirdCall.Version, BirdCall.Graph()), 0.05, true, tmp => BirdCall.Render(ffmpeg(), tmp)));
    }

    /// <summary>
    /// The U+001F separator keeps neighbouring parts apart: "a", "bc" and "ab", "c" hash
    /// differently. The invariant culture gives numbers the same text on every machine. Parts are
    /// turned into text one by one, so join a list first, as Plan does for the stations; passed
    /// whole, it would add only its type name. The font hash goes last, so even outputs without
    /// lettering are remade when a font changes.
    /// </summary>
    private string Hash(params object[] parts) =>
        StableHash.OfText(string.Join("\u001f", parts.Select(p => Convert.ToString(p, System.Globalization.CultureInfo.InvariantCulture))) + "\u001f" + fonts.Hash);

    private string Panorama(PanoramaEntry p, int width, string tmp)
    {
        using var bmp = PanoramaRenderer.Render(p, width, fonts);
        File.WriteAllBytes(tmp, PanoramaJpeg.Encode(bmp, JpegQuality));
        return $"{width}x{width / 2}";
    }

    private string Glossary(GlossaryTerm t, string tmp)
    {
        using var bmp = GlossaryRenderer.Render(t, fonts);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        // The inner using closes the file here, before control returns to Generator, which then
        // moves it into place.
        using (var f = File.Create(tmp)) data.SaveTo(f);
        return GlossaryRenderer.HasDrawing(t.Id) ? "512x512" : "512x512, generic drawing";
    }

    private string ChatlogCard(ChatTopic t, string lang, string tmp)
    {
        using var bmp = ChatlogCardRenderer.Render(t, lang, fonts);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using (var f = File.Create(tmp)) data.SaveTo(f);
        return $"{ChatlogCardRenderer.Width}x{ChatlogCardRenderer.Height}";
    }

    private static string Panel(string tmp)
    {
        using var bmp = PanelRenderer.Render();
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using (var f = File.Create(tmp)) data.SaveTo(f);
        return $"{PanelRenderer.Size}x{PanelRenderer.Size}, border {PanelRenderer.Border}";
    }

    // The location task's map: the movies' river without names or dots, small enough for a form.
    private string TaskMap(string tmp)
    {
        // Uses its own RiverMap rather than the shared one, because this picture has no river name
        // and is drawn unlabelled.
        var riverMap = new RiverMap(sources.Stations, "");
        using var full = riverMap.Draw(fonts, labelled: false);
        // Multiplies before dividing, since Height / Width in integers would drop the fraction. A
        // 1280x720 map would give 520 * 720 / 1280 = 292.
        var height = TaskMapWidth * RiverMap.Height / RiverMap.Width;
        using var small = new SKBitmap(TaskMapWidth, height);
        using (var canvas = new SKCanvas(small))
        using (var paint = new SKPaint())
            canvas.DrawImage(full, new SKRect(0, 0, TaskMapWidth, height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        using var data = small.Encode(SKEncodedImageFormat.Png, 100);
        using (var f = File.Create(tmp)) data.SaveTo(f);
        var places = string.Join(" ", Enumerable.Range(0, sources.Stations.Count).Select(i =>
        {
            // StationPoint counts from zero while the note counts from one. Both axes use the
            // width's scale because the picture keeps its proportions.
            var p = riverMap.StationPoint(i);
            return $"{i + 1}:({p.X * TaskMapWidth / RiverMap.Width:0},{p.Y * TaskMapWidth / RiverMap.Width:0})";
        }));
        return $"{TaskMapWidth}x{height}, places {places}";
    }

    // The map survey's picture; the line lists where each number's tag lies, which the scenes' markers ring.
    private string Watershed(string tmp)
    {
        var (picture, places) = WatershedMap.Render(sources.Stations, fonts);
        using (picture) Save(picture, tmp);
        return $"{WatershedMap.Width}x{WatershedMap.Height}, tags " + string.Join(" ", places.Select(p => $"{p.Number}:{p.Kind}:({p.X:0},{p.Y:0})"));
    }

    private static void Save(SKBitmap bmp, string tmp)
    {
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(tmp);
        data.SaveTo(f);
    }

    private string Movie(MovieEntry m, string tmp)
    {
        var (riverMap, image) = map.Value;
        // Any kind other than "intro" is rendered as a path movie.
        if (m.Kind == "intro") IntroMovie.Render(ffmpeg(), tmp, m, riverMap, image, fonts);
        else PathMovie.Render(ffmpeg(), tmp, m, riverMap, image, fonts);
        return $"1280x720, {m.Seconds:0.#} s";
    }
}
