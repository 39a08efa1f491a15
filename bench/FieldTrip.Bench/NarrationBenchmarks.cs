using BenchmarkDotNet.Attributes;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Bench;

/// <summary>
/// The narration sheet as the panels use it: reading and splitting the whole authored sheet (what
/// every panel start, popup and tooltip pays), a panel reloading its key, one step to the next line
/// (with the host frame that follows it),
/// and restyling one line with two already-met terms.
/// </summary>
[MemoryDiagnoser]
public class NarrationBenchmarks
{
    private string _sheet = "";
    private string _line = "";
    private GameHost _host = null!;
    private TextLocalizerUI _panel = null!;
    private ItemDataController _glossary = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = FindContent();
        _sheet = File.ReadAllText(Path.Combine(content, "resources", "DialogueSheet.csv"));
        var items = File.ReadAllLines(Path.Combine(content, "resources", "Glossary.csv")).Skip(1)
            .Select(l => l.Split(';')).Select(g => new ItemData { LinkID = g[0], Name = g[1], Description = g[2] }).ToArray();

        var scenes = new CodeSceneSource().Add("STONEFORD", scene =>
        {
            scene.CreateObject("Glossary").AddComponent<ItemDataController>().Items = items;
            var obj = scene.CreateObject("Narration");
            obj.AddComponent<Text>();
            obj.AddComponent<TextLocalizerUI>().key = "\"STONEFORD_2\"";
        });
        _host = new GameHost(HostOptions.ForTests(scenes, ["STONEFORD"], content));
        _host.Scenes.LoadScene("STONEFORD");
        _host.RunFrames(3);
        _panel = _host.FindObjectOfType<TextLocalizerUI>()!;
        _glossary = _host.FindObjectOfType<ItemDataController>()!;

        var (table, _) = NarrationSheet.Read(_sheet);
        _line = table["\"STONEFORD_4\""][0];
        _glossary.decideFirstTimeTerm("\"term_confluence\"");
        if (!_panel.ShownText!.Contains("<u><color=#F36F24>", StringComparison.Ordinal))
            throw new InvalidOperationException("The panel did not restyle its first line.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int ReadAndSplitSheet() => NarrationSheet.Read(_sheet).Keys.Count;

    [Benchmark]
    public string? KeyChanged()
    {
        _panel.key = "\"STONEFORD_2\"";
        _panel.KeyChanged();
        return _panel.ShownText;
    }

    // The step's own routine is stopped and one frame runs, so that pending waits do not pile up
    // across millions of calls: the figure is a step plus one host frame.
    [Benchmark]
    public string? AdvanceAndFrame()
    {
        _panel.NextButtonClicked();
        _panel.StopAllCoroutines();
        _host.RunFrame();
        return _panel.ShownText;
    }

    [Benchmark]
    public string HighLightOneLine() => GlossaryTermMarkup.HighLightFirstTerms(_line, _glossary, null);

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "resources", "DialogueSheet.csv"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/resources/DialogueSheet.csv not found above the benchmark binaries.");
    }
}
