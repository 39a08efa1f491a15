using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Yaml;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace FieldTrip.Content.Tests;

public class RoundTripTests
{
    public static TheoryData<string, string> Files() => new()
    {
        { "River", "scenes/Landing.scene.yaml" },
        { "River", "scenes/Dock.scene.yaml" },
        { "River", "prefabs/Hotspot.prefab.yaml" },
        { "River", "prefabs/Badge.prefab.yaml" },
        { "River", "build-order.yaml" },
        { "Broken", "scenes/Station.scene.yaml" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_content_file_read_and_written_again_is_byte_identical(string fixture, string file)
    {
        var root = TestContent.Fixture(fixture);
        var original = File.ReadAllBytes(Path.Combine(root, file));

        var document = YamlFile.Read(root, file, new DiagnosticBag());

        Assert.Equal(original, new System.Text.UTF8Encoding(false).GetBytes(document.ToText()));
    }

    [Fact]
    public void Load_save_load_gives_an_equal_scene_and_the_same_bytes()
    {
        var root = TestContent.Folder(new Dictionary<string, string>(), basedOn: "River");
        var folder = new ContentFolder(root, TestContent.Registry);
        var path = Path.Combine(root, "scenes/Landing.scene.yaml");
        var before = File.ReadAllBytes(path);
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
        var fields = (YamlMappingNode)((YamlMappingNode)((YamlSequenceNode)((YamlMappingNode)((YamlSequenceNode)((YamlMappingNode)document.Root!)["objects"])[0])["components"])[0])["DemoLifecycle"];

        fields.Children[new YamlScalarNode("label")] = new YamlScalarNode("Dock: east");

        var before = File.ReadAllText(Path.Combine(root, "scenes/Dock.scene.yaml")).Split('\n');
        var after = document.ToText().Split('\n');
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
        var map = new YamlMappingNode
        {
            { "block", new YamlScalarNode(value) },
            { "flow", new YamlSequenceNode(new YamlScalarNode(value)) { Style = YamlDotNet.Core.Events.SequenceStyle.Flow } },
        };

        var text = YamlWriter.Write(map);
        var read = (YamlMappingNode)YamlFile.Parse("t.yaml", text, new DiagnosticBag()).Root!;

        Assert.Equal(value, ((YamlScalarNode)read["block"]).Value);
        Assert.Equal(value, ((YamlScalarNode)((YamlSequenceNode)read["flow"])[0]).Value);
    }

    [Fact]
    public void Literal_blocks_keep_their_form()
    {
        const string text = "notes: |\n  first line\n\n  third line\nshort: |-\n  no newline at the end\n";

        Assert.Equal(text, YamlFile.Parse("t.yaml", text, new DiagnosticBag()).ToText());
    }
}
