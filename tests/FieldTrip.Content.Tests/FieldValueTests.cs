using FieldTrip.Content.Tests.Components;
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Validation;

namespace FieldTrip.Content.Tests;

public class FieldValueTests
{
    // The field line is line 5; "Other" carries a Probe and a Recorder to point at.
    private static string Scene(string field) => $$"""
        objects:
          - name: Self
            components:
              - Probe:
                  {{field.Replace("\n", "\n          ")}}
          - name: Other
            components:
              - Probe
              - Recorder
        """ + "\n";

    /// <summary>
    /// Each row gives the YAML, the member to read and its SceneDump text, where strings appear in
    /// quotes: title: 42 must arrive as the string "42". A turn is written in degrees, so 90 about
    /// Y gives sin 45 = 0.7071 for both Y and W. In the tint, hex 80 is 128, and 128 / 255 =
    /// 0.50196. A colour given three numbers gets alpha 1.
    /// </summary>
    public static TheoryData<string, string, string> Values => new()
    {
        { "count: -3", "count", "-3" },
        { "big: 9000000000", "big", "9000000000" },
        { "speed: 2.5e-1", "speed", "0.25" },
        { "ratio: 0.125", "ratio", "0.125" },
        { "flag: True", "flag", "True" },
        { "title: 'Ñandú: \"sí\"'", "title", "\"Ñandú: \"sí\"\"" },
        { "title: 42", "title", "\"42\"" },
        { "size: [1.5, -2]", "size", "<1.5, -2>" },
        { "turn: [0, 90, 0]", "turn", "{X:0 Y:0.70710677 Z:0 W:0.70710677}" },
        { "tint: \"#FF000080\"", "tint", "<1, 0, 0, 0.5019608>" },
        { "colour: [1, 0.5, 0]", "colour", "Color { R = 1, G = 0.5, B = 0, A = 1 }" },
        { "mood: Excited", "mood", "Excited" },
        { "numbers: [1, 2, 3]", "numbers", "[1, 2, 3]" },
        { "words:\n  - garza\n  - río", "words", "[\"garza\", \"río\"]" },
        { "limit: ~", "limit", "null" },
        { "limit: 4", "limit", "4" },
        { "target: Other", "target", "Test/Other" },
        { "anchor: Other", "anchor", "transform of Test/Other" },
        { "partner: Other", "partner", "Test/Other:Probe" },
        { "anyComponent: Other:Recorder", "anyComponent", "Test/Other:Recorder" },
        { "stops: [Other, Self]", "stops", "[Test/Other, Test/Self]" },
        { "picture: pictures/heron.png", "picture", "pictures/heron.png" },
        { "_movieFilename: intro.mp4", "_movieFilename", "\"intro.mp4\"" },
        { "Enabled: false", "Enabled", "False" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_written_in_a_scene_file_arrives_in_the_component(string yaml, string field, string expected)
    {
        // Loading through a host, not just parsing, is what lets references arrive as live
        // objects.
        using var host = TestContent.Loaded(TestContent.OneScene(Scene(yaml)), "Test");
        var probe = host.Find("Self")!.GetComponent<Probe>()!;

        // Going through the registry reaches the private _movieFilename and the inherited Enabled
        // in the same way as public fields.
        var member = TestContent.Registry.Find(typeof(Probe))!.Member(field)!;
        Assert.Equal(expected, SceneDump.Value(member.GetValue(probe)));
    }

    /// <summary>
    /// The field name starts at column 11, so a bad value sits at 11 plus the name, colon and
    /// space: count: 2.5 gives 11 + 7 = 18. An unknown field is reported at its name, column 11. A
    /// bad item in numbers is reported where the list opens, column 20, not at the item.
    /// </summary>
    [Theory]
    [InlineData("count: 2.5", 18, "'2.5' is not a valid int")]
    [InlineData("count: 99999999999", 18, "'99999999999' is not a valid int")]
    [InlineData("flag: yes", 17, "'yes' is not a valid bool")]
    [InlineData("Count: 3", 11, "Probe has no field 'Count' (did you mean 'count'?)")]
    [InlineData("_notForScenes: x", 11, "Probe has no field '_notForScenes'")]
    [InlineData("mood: excited", 17, "'excited' is not a Mood: expected one of Calm, Curious, Excited")]
    [InlineData("mood: 2", 17, "'2' is not a Mood")]
    [InlineData("offset: [1, 2]", 19, "expected a Vector3 [x, y, z]")]
    [InlineData("tint: red", 17, "expected a colour")]
    [InlineData("numbers: [1, x]", 20, "'x' is not a valid int")]
    [InlineData("words: garza", 18, "expected a list of string")]
    [InlineData("target: Nowhere", 19, "no object 'Nowhere' in this scene")]
    [InlineData("target: Other:Probe", 19, "names a component, but the field takes an object")]
    [InlineData("partner: Other:Recorder", 20, "Recorder is not a Probe")]
    [InlineData("partner: Self/Missing", 20, "no object 'Self/Missing'")]
    [InlineData("anyComponent: Other:Nope", 25, "unknown component type 'Nope'")]
    [InlineData("picture: pictures/egret.png", 20, "missing asset 'pictures/egret.png'")]
    [InlineData("picture: notes.txt", 20, "'notes.txt' is not a sprite file")]
    public void A_wrong_value_is_named_at_its_position(string yaml, int column, string message)
    {
        // notes.txt is really written, so the last case fails for its kind of file and not because
        // the file is absent.
        var diagnostics = ContentValidator.Validate(TestContent.OneScene(Scene(yaml), ("notes.txt", "n")), TestContent.Registry);

        // One mistake must give exactly one report, with no follow-up errors.
        var d = Assert.Single(diagnostics);
        Assert.Equal(("scenes/Test.scene.yaml", 5, column), (d.File, d.Line, d.Column));
        Assert.Contains(message, d.Message);
    }

    [Fact]
    public void A_component_switched_off_in_its_file_wakes_but_is_not_enabled()
    {
        var log = new List<string>();
        using var host = TestContent.Loaded(TestContent.OneScene("objects:\n  - name: Off\n    components:\n      - DemoLifecycle: {label: Off, Enabled: false}\n"), "Test", log);
        // The extra frames give an enabled-only callback the chance to show up in the log, which
        // must hold nothing but Awake.
        host.RunFrames(3);

        Assert.Equal(["Off: Awake"], log.Where(l => l.StartsWith("Off:")));
    }

    [Fact]
    public void A_field_nobody_set_keeps_the_component_default()
    {
        // Only count is written, so turn and words must keep what Probe's initializers gave them;
        // words is an empty list, not null.
        using var host = TestContent.Loaded(TestContent.OneScene(Scene("count: 1")), "Test");
        var probe = host.Find("Self")!.GetComponent<Probe>()!;

        Assert.Equal(System.Numerics.Quaternion.Identity, probe.turn);
        Assert.Empty(probe.words);
    }
}
