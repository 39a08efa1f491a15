/*
 * Checks what validation reports and what its callers do with it. The Broken fixture is validated
 * once into a shared list, which one test searches for each expected fault and another counts, so
 * together they pin down the errors exactly. The rest run ValidateCommand for its exit code and
 * printed lines, and ContentStartup, which must refuse bad content and open good content.
 */
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Validation;

namespace FieldTrip.Content.Tests;

public class ValidateTests
{
    /// <summary>
    /// SheetKeyCheck accepts only the key welcome, which is what makes missing_key in the Station
    /// scene an error.
    /// </summary>
    private static readonly IReadOnlyList<Diagnostic> Broken =
        ContentValidator.Validate(TestContent.Fixture("Broken"), TestContent.Registry, [new SheetKeyCheck("welcome")]);

    [Theory]
    [InlineData("scenes/Station.scene.yaml", 5, 9, "unknown component type 'Gauge'")]
    [InlineData("scenes/Station.scene.yaml", 7, 11, "Probe has no field 'titel'")]
    [InlineData("scenes/Station.scene.yaml", 8, 18, "'many' is not a valid int")]
    [InlineData("scenes/Station.scene.yaml", 9, 19, "no object 'Canvas/Nowhere' in this scene")]
    [InlineData("scenes/Station.scene.yaml", 10, 20, "missing asset 'pictures/egret.png'")]
    [InlineData("scenes/Station.scene.yaml", 11, 16, "key 'missing_key' is in no sheet")]
    [InlineData("scenes/Station.scene.yaml", 16, 17, "unknown prefab 'Raft'")]
    [InlineData("scenes/Station.scene.yaml", 19, 20, "no object 'Mast' in this prefab instance")]
    [InlineData("scenes/Station.scene.yaml", 21, 61, "no operation 'Launch' on 'Canvas' (Recorder, Probe)")]
    [InlineData("scenes/Station.scene.yaml", 22, 73, "wrong argument type for Recorder.Count(int): 'seven' is not a valid int")]
    [InlineData("scenes/Stray.scene.yaml", 1, 1, "scene 'Stray' is not in the build order")]
    [InlineData("scenes/Garbled.scene.yaml", 3, 15, "not readable as YAML: '[' is never closed")]
    [InlineData("build-order.yaml", 4, 5, "build order lists 'Ghost' but there is no scenes/Ghost.scene.yaml")]
    [InlineData("prefabs/Loop.prefab.yaml", 4, 15, "prefab 'Loop' places itself")]
    public void Validate_names_each_broken_item_at_its_line(string file, int line, int column, string message)
    {
        // Lines and columns count from 1. The message is matched in part, so the wording around it
        // may change but the position may not.
        Assert.Contains(Broken, d => d.File == file && d.Line == line && d.Column == column && d.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Validate_reports_nothing_but_the_broken_items()
    {
        // One error for each row above: ten in Station and one each in Stray, Garbled, the build
        // order and Loop. A new fault in the fixture needs a new row and a higher count.
        Assert.Equal(14, Broken.Count(d => d.IsError));
    }

    [Fact]
    public void The_command_prints_file_line_column_lines_and_a_summary_and_fails()
    {
        var output = new StringWriter();
        // No extra check is passed here, so the missing sheet key goes unnoticed and the summary
        // says 13 errors where the shared list has 14.
        var code = ValidateCommand.Run(TestContent.Fixture("Broken"), output, TestContent.Registry);
        var lines = output.ToString().TrimEnd().Split('\n');

        Assert.Equal(1, code);
        Assert.Contains("scenes/Station.scene.yaml:5:9: unknown component type 'Gauge'", lines);
        Assert.StartsWith("validate: 13 errors, 0 warnings: 3 scenes and 2 prefabs", lines[^1]);
    }

    [Fact]
    public void Two_siblings_with_one_name_are_a_warning_that_does_not_fail_the_command()
    {
        var root = TestContent.OneScene("objects:\n  - name: Raft\n  - name: Raft\n");
        var output = new StringWriter();

        var code = ValidateCommand.Run(root, output, TestContent.Registry);

        Assert.Equal(0, code);
        Assert.Contains("scenes/Test.scene.yaml:3:5: warning: two objects named 'Raft' under the scene's roots", output.ToString());
    }

    [Fact]
    public void The_app_does_not_open_content_that_fails_to_validate_and_says_why()
    {
        var errors = new StringWriter();

        Assert.Null(ContentStartup.Open(TestContent.Fixture("Broken"), TestContent.Registry, errors));
        Assert.Contains("scenes/Station.scene.yaml:5:9: unknown component type 'Gauge'", errors.ToString());
        // Three spaces and "at" begin a line of a .NET stack trace; the user should see only the
        // diagnostics.
        Assert.DoesNotContain("   at ", errors.ToString());
        Assert.Equal(["Landing", "Dock"], ContentStartup.Open(TestContent.Fixture("River"), TestContent.Registry, errors)!.BuildOrder);
    }

    [Fact]
    public void A_clean_fixture_validates_clean()
    {
        // The whole list must be empty, so a warning fails this test too.
        Assert.Empty(ContentValidator.Validate(TestContent.Fixture("River"), TestContent.Registry));
    }
}
