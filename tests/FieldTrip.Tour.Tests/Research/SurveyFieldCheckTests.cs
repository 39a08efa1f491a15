/*
 * Checks that content validation catches questions whose variable has no field in the survey
 * record. Each case writes a one-scene content folder to a temporary directory, validates it with
 * SurveyFieldCheck for a small record type, and looks at the diagnostics.
 */
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research;

public class SurveyFieldCheckTests
{
    // Only its field names matter to the check.
    private sealed class CheckboxRecord
    {
        public string? record_id = "";
        /// <summary>
        /// The two ___N fields make river_use a checkbox variable, so the bare name is valid for a
        /// multiple-choice question although no field is called exactly that.
        /// </summary>
        public string? river_use___1 = "";
        public string? river_use___2 = "";
        public string? pre_location = "";
    }

    /// <summary>
    /// The objects text goes below an "objects:" line, so it must be indented as a YAML list.
    /// </summary>
    private static IReadOnlyList<Diagnostic> Validate(string objects)
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-survey-check-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - Form\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Form.scene.yaml"), "objects:\n" + objects);
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(Question).Assembly);
        return ContentValidator.Validate(root, registry, [new SurveyFieldCheck(typeof(CheckboxRecord))]);
    }

    /// <summary>
    /// The position 5:28 points at the value: the variable is on the fifth line of the scene, after
    /// ten spaces and the 17 characters of "REDCAP_VAR_NAME: ". A null problem means no diagnostics
    /// at all are expected.
    /// </summary>
    [Theory]
    [InlineData("river_use", "MultipleToggle", null)]
    [InlineData("river_uses", "MultipleToggle", "scenes/Form.scene.yaml:5:28: multiple-choice question 'river_uses' matches no CheckboxRecord field of the form river_uses___N")]
    [InlineData("river_use___1", "MultipleToggle", "multiple-choice question 'river_use___1' matches no")]
    [InlineData("pre_location", "Dropdown", null)]
    [InlineData("pre_locaton", "Dropdown", "scenes/Form.scene.yaml:5:28: question 'pre_locaton' names no field of CheckboxRecord")]
    public void A_question_must_name_where_its_answer_goes(string variable, string format, string? problem)
    {
        var diagnostics = Validate($"  - name: Q\n    components:\n      - Question:\n          REDCAP_VAR_NAME: {variable}\n          format: {format}\n");
        if (problem is null) Assert.Empty(diagnostics);
        else Assert.Contains(diagnostics, d => d.ToString().Contains(problem));
    }
}
