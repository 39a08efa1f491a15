/*
 * Validates small throwaway content folders to check the rules that InteractionContentCheck adds
 * to ContentValidator. Each test passes a YAML fragment to Validate, which wraps it in a one-scene
 * folder on disk, runs the validator with only that extra check and returns the diagnostics.
 * Missing required fields must come back as errors, while an interactable tag without its button
 * must come back as a warning.
 */
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Interaction;

namespace FieldTrip.Tour.Tests.Interaction;

public class InteractionContentCheckTests
{
    /// <summary>
    /// The fragment goes straight under "objects:", so it must bring its own two-space list indent.
    /// The folder is deleted even when validation throws.
    /// </summary>
    private static IReadOnlyList<Diagnostic> Validate(string objects)
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-interaction-check-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - Spot\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Spot.scene.yaml"), "objects:\n" + objects);
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(PhysicsButton).Assembly);
        try { return ContentValidator.Validate(root, registry, [new InteractionContentCheck()]); }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("      - Image\n      - PulseEffect: {Enabled: false}\n", null)]
    [InlineData("      - Image\n      - PulseEffect\n", "scenes/Spot.scene.yaml:2:5: 'Pulse': PulseEffect must start with Enabled: false")]
    [InlineData("      - Image\n      - PulseEffect: {Enabled: true}\n", "PulseEffect must start with Enabled: false")]
    [InlineData("      - NewVolume: {volumeIncrement: 0.05}\n", null)]
    [InlineData("      - NewVolume\n", "'Pulse': NewVolume needs a volumeIncrement above 0")]
    [InlineData("      - NewVolume: {volumeIncrement: 0}\n", "NewVolume needs a volumeIncrement above 0")]
    public void Checks_the_fields_a_component_cannot_do_without(string components, string? problem)
    {
        var diagnostics = Validate("  - name: Pulse\n    components:\n" + components);
        if (problem is null) Assert.Empty(diagnostics);
        else Assert.Contains(diagnostics, d => d.ToString().Contains(problem) && d.Severity == DiagnosticSeverity.Error);
    }

    [Theory]
    [InlineData("      - PhysicsButton\n", false)]
    [InlineData("      - Image\n", true)]
    public void An_interactable_tag_without_a_physics_button_is_a_warning(string components, bool warned)
    {
        var diagnostics = Validate("  - name: Heron\n    tag: Scene_Interactable\n    components:\n" + components);
        Assert.Equal(warned, diagnostics.Any(d => d.Severity == DiagnosticSeverity.Warning && d.Message.Contains("tagged Scene_Interactable but has no PhysicsButton")));
        Assert.DoesNotContain(diagnostics, d => d.Severity == DiagnosticSeverity.Error);
    }
}
