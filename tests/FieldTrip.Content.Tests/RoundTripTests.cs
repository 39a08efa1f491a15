/*
 * Checks that YAML content survives being read and written: whole content files, the scene built
 * from one, and strings, comments and literal blocks given inline. Text goes through YamlFile into
 * a document tree and back through ToText, or starts as a tree built in memory and goes out
 * through YamlWriter. One test takes the longer way through ContentFolder, saving to disk and
 * loading the scene again, so it works on a temporary copy; the others write nothing to disk.
 */
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Yaml;

namespace FieldTrip.Content.Tests;

public class RoundTripTests
{
    /// <summary>
    /// Each row is a root and a path relative to it, listed from disk, so a new yaml file under
    /// either folder is covered without touching the test.
    /// </summary>
    public static TheoryData<string, string> Files()
    {
        var data = new TheoryData<string, string>();
        foreach (var root in new[] { TestContent.Fixture("River"), TestContent.Shipped() })
            foreach (var file in Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                data.Add(root, Path.GetRelativePath(root, file));
        // Only this file of Broken is used: Station's faults lie in what it names, so it still
        // parses, while the Garbled scene beside it is not readable as YAML.
        data.Add(TestContent.Fixture("Broken"), "scenes/Station.scene.yaml");
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_content_file_read_and_written_again_is_byte_identical(string root, string file)
    {
        var original = File.ReadAllBytes(Path.Combine(root, file));

        var document = YamlFile.Read(root, file, new DiagnosticBag());

        // Comparing bytes instead of text also catches a changed line ending or an added byte
        // order mark.
        Assert.Equal(original, new System.Text.UTF8Encoding(false).GetBytes(document.ToText()));
    }

    [Fact]
    public void Load_save_load_gives_an_equal_scene_and_the_same_bytes()
    {
        var root = TestContent.Folder(new Dictionary<string, string>(), basedOn: "River");
        var folder = new ContentFolder(root, TestContent.Registry);
        var path = Path.Combine(root, "scenes/Landing.scene.yaml");
        var before = File.ReadAllBytes(path);
        // Each call loads into a new host, so the second dump comes from the file just saved and
        // not from objects still in memory.
        string Dump()
        {
            using var host = TestContent.Loaded(root, "Landing");
            return SceneDump.Of(host.Scenes.ActiveScene!);
        }
        var first = Dump();

        folder.Save(folder.ReadScene("Landing", new DiagnosticBag()));

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(first, Dump());
    }

    [Fact]
    public void A_tool_can_edit_a_value_and_only_that_line_changes()
    {
        var root = TestContent.Fixture("River");
        var document = YamlFile.Read(root, "scenes/Dock.scene.yaml", new DiagnosticBag());
        // The casts follow the file's shape: the first object of the Dock scene must have
        // DemoLifecycle as its first component, written with fields.
        var dock = (YamlMapping)((YamlSequence)((YamlMapping)document.Root!)["objects"]!).Items[0];
        var fields = (YamlMapping)((YamlMapping)((YamlSequence)dock["components"]!).Items[0])["DemoLifecycle"]!;

        fields.Set("label", new YamlScalar("Dock: east"));

        var before = File.ReadAllText(Path.Combine(root, "scenes/Dock.scene.yaml")).Split('\n');
        var after = document.ToText().Split('\n');
        // Except gives the new lines found nowhere in the old text, so alone it would miss a
        // dropped line; the equal count covers that.
        Assert.Equal(before.Length, after.Length);
        Assert.Equal(["          label: \"Dock: east\""], after.Except(before));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("Río Grande: día 1")]
    [InlineData("# not a comment")]
    [InlineData("- not an item")]
    [InlineData("a, b [c] {d}")]
    [InlineData(" padded ")]
    [InlineData("line one\nline two")]
    [InlineData("quote \" and 'single' and \\ back")]
    [InlineData("")]
    [InlineData("key: value")]
    [InlineData("tab\there")]
    public void Any_string_a_tool_writes_reads_back_the_same(string value)
    {
        var map = new YamlMapping();
        map.Set("block", new YamlScalar(value));
        // Tried inside brackets too, where commas and brackets have a meaning: a, b [c] {d} can
        // stand unquoted as a block value but not as one item here.
        map.Set("flow", new YamlSequence(new YamlScalar(value)) { Flow = true });

        var text = YamlWriter.Write(map);
        var read = (YamlMapping)YamlFile.Parse("t.yaml", text, new DiagnosticBag()).Root!;

        Assert.Equal(value, ((YamlScalar)read["block"]!).Value);
        Assert.Equal(value, ((YamlScalar)((YamlSequence)read["flow"]!).Items[0]).Value);
    }

    [Theory]
    [InlineData("# The landing stage.\n\nobjects:\n  # where the trip starts\n  - name: Jetty # wooden\n\n    components:\n      - Probe: {count: 2}  # two boats\n# the end\n")]
    [InlineData("---\nkey: # nothing yet\nlist: # of names\n  - a\n\n  # b is next\n  - b\n...\n")]
    [InlineData("notes: | # kept\n  first\n\nnext: 1\n")]
    [InlineData("- one\n# between\n- two: 2\n  three: 3\n")]
    public void Comments_and_blank_lines_survive_a_save(string text)
    {
        Assert.Equal(text, YamlFile.Parse("t.yaml", text, new DiagnosticBag()).ToText());
    }

    [Fact]
    public void Literal_blocks_keep_their_form()
    {
        // The value under | ends in a newline and the one under |- does not, so the header must be
        // kept along with the text.
        const string text = "notes: |\n  first line\n\n  third line\nshort: |-\n  no newline at the end\n";

        Assert.Equal(text, YamlFile.Parse("t.yaml", text, new DiagnosticBag()).ToText());
    }
}
