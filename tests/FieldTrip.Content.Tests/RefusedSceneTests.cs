using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Validation;

namespace FieldTrip.Content.Tests;

/// <summary>
/// Scene files that once passed, or took the process down: each is refused with the file, the
/// line and what is wrong, and loading them gives a refusal too, never a crash or a black scene.
/// </summary>
public class RefusedSceneTests
{
    private const string Probe = "objects:\n  - name: A\n    components:\n      - Probe: {";

    [Theory]
    [InlineData("", 1, 1, "the scene file is empty")]
    [InlineData("# only a comment\n", 1, 1, "the scene file is empty")]
    [InlineData("objects: []\n", 1, 1, "the scene has no objects")]
    [InlineData("connections: []\n", 1, 1, "the scene has no objects")]
    [InlineData(Probe + "speed: 1e309}\n", 4, 24, "'1e309' is not a finite number")]
    [InlineData(Probe + "ratio: -1e400}\n", 4, 24, "'-1e400' is not a finite number")]
    [InlineData(Probe + "ratio: .inf}\n", 4, 24, "'.inf' is not a finite number")]
    [InlineData(Probe + "speed: NaN}\n", 4, 24, "'NaN' is not a finite number")]
    [InlineData(Probe + "speed: Infinity}\n", 4, 24, "'Infinity' is not a finite number")]
    [InlineData(Probe + "offset: [0, 1e39, 0]}\n", 4, 25, "expected a Vector3 [x, y, z]")]
    [InlineData(Probe + "limit: 1e39}\n", 4, 24, "'1e39' is not a finite number")]
    public void A_scene_that_would_show_nothing_or_hold_an_infinity_is_refused_at_its_line(string yaml, int line, int column, string message)
    {
        var root = TestContent.OneScene(yaml);

        var diagnostics = ContentValidator.Validate(root, TestContent.Registry);

        Assert.True(diagnostics.Any(d => d.IsError && d.File == "scenes/Test.scene.yaml" && d.Line == line && d.Column == column && d.Message.Contains(message, StringComparison.Ordinal)),
            string.Join("\n", diagnostics));
    }

    [Theory]
    [InlineData(18000)]
    [InlineData(201)]
    public void Nesting_deeper_than_the_reader_allows_is_an_error_not_a_stack_overflow(int depth)
    {
        var root = TestContent.OneScene(Probe + "words: " + new string('[', depth) + new string(']', depth) + "}\n");

        var diagnostics = ContentValidator.Validate(root, TestContent.Registry);

        var error = Assert.Single(diagnostics, d => d.IsError);
        Assert.Equal("scenes/Test.scene.yaml", error.File);
        Assert.Contains("nest more than 200 deep", error.Message);
        Assert.Null(ContentStartup.Open(root, TestContent.Registry, new StringWriter()));
    }

    [Fact]
    public void Nesting_as_deep_as_allowed_still_reads()
    {
        // Six levels are the scene's own (the file, objects:, the object, components:, the
        // component and its fields) before the field's lists.
        var depth = 200 - 6;
        var root = TestContent.OneScene(Probe + "words: " + new string('[', depth) + new string(']', depth) + "}\n");

        var diagnostics = ContentValidator.Validate(root, TestContent.Registry);

        Assert.DoesNotContain(diagnostics, d => d.Message.Contains("deep", StringComparison.Ordinal));
    }
}
