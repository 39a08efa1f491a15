/*
 * Checks what TabletContentCheck reports about tablet ranges and compass tags in scene files. Each
 * case gives one line of YAML for a component; Validate builds a small content folder round it,
 * runs ContentValidator with this check added and returns the findings as text.
 */
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Tablet;

namespace FieldTrip.Tour.Tests.Tablet;

public sealed class TabletContentCheckTests
{
    /// <summary>
    /// The validator resolves component names through this registry, so the assembly that holds
    /// iTablet has to be in it.
    /// </summary>
    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(
        typeof(GameHost).Assembly, typeof(ComponentRegistry).Assembly, typeof(iTablet).Assembly);

    /// <summary>
    /// Writes one scene, Dock, with one object, Pad, carrying the given tag and component. The
    /// folder name is a new GUID, so cases cannot meet, and it is deleted even when validation
    /// throws.
    /// </summary>
    private static List<string> Validate(string components, string tag = "NE")
    {
        var root = Path.Combine(Path.GetTempPath(), "fieldtrip-tablet-check", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - Dock\n");
            File.WriteAllText(Path.Combine(root, "scenes", "Dock.scene.yaml"), $"objects:\n  - name: Pad\n    tag: {tag}\n    components:\n      - {components}\n");
            return ContentValidator.Validate(root, Registry, [new TabletContentCheck()]).Select(d => d.ToString()).ToList();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A null report means no findings. One bad axis is enough: maxScale [2, 0.5, 2] is refused
    /// because 0.5 is below the 1 in minScale.
    /// </summary>
    [Theory]
    [InlineData("iTablet: {scaleDELTA: [0.1, 0.1, 0.1], minScale: [0.5, 0.5, 0.5], maxScale: [2, 2, 2]}", null)]
    [InlineData("iTablet: {scaleDELTA: [0.1, 0.1, 0.1], minScale: [0, 0.5, 0.5]}", ": Pad (iTablet): minScale [0, 0.5, 0.5] lets the tablet shrink to nothing or mirror")]
    [InlineData("iTablet: {scaleDELTA: [0.1, 0.1, 0.1], minScale: [1, 1, 1], maxScale: [2, 0.5, 2]}", ": Pad (iTablet): maxScale [2, 0.5, 2] is below minScale [1, 1, 1]")]
    [InlineData("iTablet: {scaleDELTA: [0, 0, -0.01], minPosition: [0, 0, 2], maxPosition: [0, 0, 1]}", ": Pad (iTablet): maxPosition [0, 0, 1] is below minPosition [0, 0, 2]")]
    [InlineData("iTablet: {scaleDELTA: [0, 0, 0]}", "warning: Pad (iTablet): scaleDELTA is zero")]
    [InlineData("CompassTrigger", null)]
    public void A_range_that_could_lose_the_tablet_is_refused_and_a_dead_step_is_a_warning(string components, string? report)
    {
        var found = Validate(components);
        if (report is null) Assert.Empty(found);
        else Assert.Single(found, d => d.Contains(report, StringComparison.Ordinal));
    }

    [Fact]
    public void A_compass_quarter_without_a_quarter_tag_is_a_warning()
    {
        // The default tag, NE, passes in the theory above, so here the tag alone causes the
        // warning.
        var found = Validate("CompassTrigger", tag: "North");
        Assert.Single(found, d => d.Contains("warning: Pad (CompassTrigger): tagged \"North\"", StringComparison.Ordinal));
    }
}
