/*
 * Validates small scenes, written as YAML text to a temporary content folder, with
 * ActionLogContentCheck. The theories cover the range of the station index, agreement between
 * several logs in one scene, and the method name in a button's connection. Each passes its scene
 * through Validate and hands the diagnostics to Expect.
 */
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research;

public class ActionLogContentCheckTests
{
    /// <summary>
    /// 15 and 16 sit on either side of the upper limit. The expected 4:28 is the line and column of
    /// the value: in "      - timestamp: {index: 16}", the scene's fourth line, the number starts
    /// at column 28.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(15, null)]
    [InlineData(16, "scenes/Form.scene.yaml:4:28: timestamp index 16 names no station (0 to 15")]
    [InlineData(-1, "timestamp index -1 names no station")]
    public void An_action_log_must_name_a_station_of_its_table(int index, string? problem) =>
        Expect(Validate($"objects:\n  - name: Log\n    components:\n      - timestamp: {{index: {index}}}\n"), problem);

    /// <summary>
    /// Stop is fixed at index 3, so a Menu at 3 agrees with it and a Menu at 0 is reported with
    /// both stations by name.
    /// </summary>
    [Theory]
    [InlineData(3, null)]
    [InlineData(0, "timestamp on Menu logs at Upper Dam (0), but Stop in the same scene at Ashlock (3)")]
    public void The_logs_of_one_scene_name_one_station(int menu, string? problem) =>
        Expect(Validate($"objects:\n  - name: Stop\n    components:\n      - timestamp: {{index: 3}}\n  - name: Menu\n    components:\n      - timestamp: {{index: {menu}}}\n"), problem);

    /// <summary>
    /// The method is plain text in the YAML, so a misspelling such as openJurnal passes the C#
    /// compiler and has to be caught here.
    /// </summary>
    [Theory]
    [InlineData("openJournal", null)]
    [InlineData("openJurnal", "openJurnal")]
    public void A_logged_controls_binding_must_name_an_operation_of_the_log(string operation, string? problem) =>
        Expect(Validate("objects:\n  - name: Log\n    components:\n      - timestamp\n  - name: Journal\n    components:\n      - Image\n      - Button\n" +
            $"connections:\n  - {{from: Journal, event: OnClick, to: Log, method: {operation}}}\n"), problem);

    private static IReadOnlyList<Diagnostic> Validate(string scene)
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-log-check-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The build order names the scene Form, which matches the file Form.scene.yaml written
        // next.
        File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - Form\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Form.scene.yaml"), scene);
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(timestamp).Assembly);
        return ContentValidator.Validate(root, registry, [new ActionLogContentCheck()]);
    }

    /// <summary>
    /// Null means that no diagnostic is allowed. Otherwise the text is searched in the whole
    /// printed diagnostic and not just its message, so a case can also expect the file and
    /// position.
    /// </summary>
    private static void Expect(IReadOnlyList<Diagnostic> diagnostics, string? problem)
    {
        if (problem is null) Assert.Empty(diagnostics);
        else Assert.Contains(diagnostics, d => d.ToString().Contains(problem, StringComparison.Ordinal));
    }
}
