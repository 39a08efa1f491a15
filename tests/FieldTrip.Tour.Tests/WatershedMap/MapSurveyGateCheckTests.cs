/*
 * Validates a small generated scene to check that a submit gate watches every dropdown whose
 * answer its survey posts. Each case builds the scene as YAML, with nine dropdowns on the survey
 * and a chosen number on the gate, and Validate writes it to a temporary content folder and runs
 * the content validator with MapSurveyGateCheck added.
 */
using FieldTrip.Content;
using FieldTrip.Content.Validation;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Tour.Tests.WatershedMap;

public class MapSurveyGateCheckTests
{
    /// <summary>
    /// With nine watched there must be no message. With seven, dd8 and dd9 are left over; with
    /// four, dd5 to dd9 are, and the message must name them.
    /// </summary>
    [Theory]
    [InlineData("DropdownSurvey", 9, null)]
    [InlineData("DropdownSurveyYellow", 7, "DropdownSurveyYellow on Survey opens the submit of ActivateSubmit on Survey without watching its dd8, dd9: the answers would be posted blank; DropdownSurveyYellow watches seven dropdowns, use DropdownSurvey for the nine answers")]
    [InlineData("DropdownSurvey", 4, "without watching its dd5, dd6, dd7, dd8, dd9")]
    public void A_gate_must_watch_every_dropdown_its_survey_posts(string gate, int watched, string? problem)
    {
        var questions = string.Concat(Enumerable.Range(1, 9).Select(k => $"  - name: D{k}\n    components:\n      - Image\n      - Dropdown\n"));
        // The survey's dd1 to dd9 and the gate's target1 onwards name the same objects D1 to D9,
        // which is how the check can match them. The spaces are YAML nesting, so changing them
        // changes the scene.
        var scene = "objects:\n  - name: Survey\n    components:\n      - ActivateSubmit:\n"
            + string.Concat(Enumerable.Range(1, 9).Select(k => $"          dd{k}: D{k}\n"))
            + $"      - {gate}:\n          submitButton: Submit\n"
            + string.Concat(Enumerable.Range(1, watched).Select(k => $"          target{k}: D{k}\n"))
            + questions
            + "  - name: Submit\n    components:\n      - Image\n      - Button\n"
            + "connections:\n  - {from: Submit, event: OnClick, to: Survey, method: sendWatershedMAP}\n";
        // The messages are turned into text here, after Validate has already deleted its folder.
        var messages = Validate(scene).Select(d => d.ToString()).ToArray();
        if (problem is null) Assert.Empty(messages);
        else Assert.Contains(messages, m => m.Contains(problem, StringComparison.Ordinal) && m.StartsWith("scenes/Map.scene.yaml:", StringComparison.Ordinal));
    }

    private static IReadOnlyList<Diagnostic> Validate(string scene)
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-map-check-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - Map\n");
            File.WriteAllText(Path.Combine(root, "scenes", "Map.scene.yaml"), scene);
            return ContentValidator.Validate(root, ShippedContent.Registry, [new MapSurveyGateCheck()]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
