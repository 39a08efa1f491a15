/*
 * Deletes one closing row from a copy of the shipped narration sheet, validates the copy and looks
 * for the error that names the broken group.
 */
using FieldTrip.Content.Validation;
using FieldTrip.Desktop.Commands;

namespace FieldTrip.Desktop.Tests.Content;

/// <summary>The shipped narration sheet with a scene's closing row taken out, as validate sees it.</summary>
public class NarrationGroupTests
{
    [Theory]
    [InlineData("\"STONEFORD_6E\"", "resources/DialogueSheet.csv:36:1: narration group STONEFORD ends at \"STONEFORD_5\" without a closing \"STONEFORD_…E\" row: the panel runs on into \"RIDGECUT_1\"")]
    [InlineData("\"EndMeetingPoint_4E\"", "resources/DialogueSheet.csv:99:1: narration group EndMeetingPoint ends at \"EndMeetingPoint_3\"")]
    public void A_scene_whose_closing_row_is_gone_is_an_error_naming_its_group(string row, string expected)
    {
        var root = ContentCopy.Make();
        var sheet = Path.Combine(root, "resources", "DialogueSheet.csv");
        // The quotes in row and the added semicolon make the match cover the whole first cell, so
        // just that key is dropped. ReadAllLines has the sheet in memory before WriteAllLines
        // opens the same path.
        File.WriteAllLines(sheet, File.ReadAllLines(sheet).Where(l => !l.StartsWith(row + ";", StringComparison.Ordinal)));

        var errors = ContentValidator.Validate(root, AppCommands.Registry(), AppCommands.Checks()).Where(d => d.IsError).Select(d => d.ToString()).ToList();

        // A prefix match: the second case gives just the start of its message, and other errors
        // may stand beside it.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }
}
