/*
 * Measures parsing a marked-up line, laying it out, both together, and finding a link by position.
 * The benchmarks share one parsed text and one layout, which Setup must fill first: Layout reads
 * the parsed text, and FindLinkAt reads the layout left by an earlier update. As the line, font
 * metrics and settings stay the same, it does not matter which benchmark ran before.
 */
using BenchmarkDotNet.Attributes;
using FieldTrip.Engine.RichText;

namespace FieldTrip.Bench;

/// <summary>
/// A narration line as the narration panel shows it (400 visible characters, three terms
/// restyled with their link tags) parsed and laid out in a 600-unit box with DejaVu Sans,
/// into reused objects: what a steady line costs when it is laid out again.
/// </summary>
[MemoryDiagnoser]
public class RichTextBenchmarks
{
    /// <summary>
    /// Setup insists on exactly 400 characters, not counting tags, and three links, so an edit here
    /// has to keep both or change that check too.
    /// </summary>
    public const string Line =
        "Below the ridge the river slows and spreads into the wide, quiet pool held back by the " +
        "<link=\"dam\"><u><color=#F36F24>old stone dam</u></color></link>, built to power the flour mills that once " +
        "lined both banks. Look along the water line: the pale band on the rocks shows how high the " +
        "<link=\"reservoir\"><i><color=#DEB638>reservoir</color></i></link> rose last spring. Farther down, past the " +
        "old bridge, the channel narrows again where the <link=\"floodplain\"><u><color=#F36F24>floodplain</u></color>" +
        "</link> begins and the town’s green fields start. ¿Lo ves, niña?";

    private static readonly TextLayoutSettings Settings = new(24f, 600f, TextAlignment.Left);

    private readonly ParsedText _parsed = new();
    private readonly RichTextLayout _layout = new();
    private IFontMetrics _metrics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _metrics = new TrueTypeFontMetrics(TrueTypeFont.Load(FindFont()));
        RichTextParser.Parse(Line, _parsed);
        // Fails at once if the line or the parser has changed, since the timings would then
        // describe a different amount of work.
        if (_parsed.Length != 400 || _parsed.Links.Length != 3)
            throw new InvalidOperationException($"The line has {_parsed.Length} characters and {_parsed.Links.Length} links.");
        _layout.Update(_parsed, _metrics, Settings);
    }

    [Benchmark]
    public int Parse()
    {
        RichTextParser.Parse(Line, _parsed);
        return _parsed.Length;
    }

    [Benchmark]
    public int Layout()
    {
        _layout.Update(_parsed, _metrics, Settings);
        return _layout.Lines.Length;
    }

    [Benchmark(Baseline = true)]
    public int ParseAndLayout()
    {
        RichTextParser.Parse(Line, _parsed);
        _layout.Update(_parsed, _metrics, Settings);
        return _layout.Lines.Length;
    }

    [Benchmark]
    public string? FindLinkAt()
    {
        // Aims one unit in from the corner of the last link area, so the point falls inside the
        // area and not on its edge.
        var area = _layout.LinkAreas[^1].Bounds;
        return _layout.FindLinkAt(area.X + 1f, area.Y + 1f);
    }

    /// <summary>
    /// Lists candidates in order of preference and returns the first that exists: the folder from
    /// FIELDTRIP_CONTENT, then content/fonts in each directory from the binaries upward, then the
    /// system font. An empty variable counts as unset.
    /// </summary>
    private static string FindFont()
    {
        var candidates = new List<string>();
        if (Environment.GetEnvironmentVariable("FIELDTRIP_CONTENT") is { Length: > 0 } content)
            candidates.Add(Path.Combine(content, "fonts", "DejaVuSans.ttf"));
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            candidates.Add(Path.Combine(dir.FullName, "content", "fonts", "DejaVuSans.ttf"));
        candidates.Add("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        return candidates.FirstOrDefault(File.Exists)
               ?? throw new FileNotFoundException("DejaVuSans.ttf: not in content/fonts nor from package fonts-dejavu-core.");
    }
}
