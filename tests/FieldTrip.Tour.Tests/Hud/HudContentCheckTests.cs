/*
 * Checks HudContentCheck through ContentValidator, which takes a content folder and returns a list
 * of findings; no game host is started here. One test runs it over the shipped content, the other
 * over a tiny content tree that it writes to a temporary folder and deletes again. Both judge the
 * findings by their text, so a change of wording can break them.
 */
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Hud;

namespace FieldTrip.Tour.Tests.Hud;

public sealed class HudContentCheckTests
{
    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(
        typeof(GameHost).Assembly, typeof(ComponentRegistry).Assembly, typeof(ButtonToggle).Assembly);

    [Fact]
    public void The_shipped_menu_gives_every_journal_and_gallery_item_its_placeholder()
    {
        var found = ContentValidator.Validate(HudTrip.ContentRoot(), Registry, [new HudContentCheck()]);
        // Findings about other components do not fail this test; a finding counts here when its
        // message names one of the two managers.
        Assert.DoesNotContain(found, d => d.Message.Contains("JournalManager", StringComparison.Ordinal) || d.Message.Contains("GalleryManager", StringComparison.Ordinal));
    }

    [Fact]
    public void Placeholders_fewer_than_their_items_or_an_empty_item_are_refused_where_they_are_written()
    {
        var root = Path.Combine(Path.GetTempPath(), "fieldtrip-hud-check", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - STONEFORD\n");
            File.WriteAllText(Path.Combine(root, "scenes", "STONEFORD.scene.yaml"),
                "objects:\n" +
                "  - name: A\n  - name: B\n  - name: C\n" +
                "  - name: Books\n    components:\n" +
                "      - JournalManager: {stonefordENTRIES: [A, B], stonefordHIDDEN: [C]}\n" +
                "      - GalleryManager: {upperdamPages: [A, ~], upperdamHidden: [B, C]}\n");
            var found = ContentValidator.Validate(root, Registry, [new HudContentCheck()]).Select(d => d.ToString()).ToList();
            Assert.Contains(found, d => d.StartsWith("scenes/STONEFORD.scene.yaml:7:", StringComparison.Ordinal) && d.Contains("stonefordHIDDEN has 1 placeholder(s) for the 2 item(s)", StringComparison.Ordinal));
            Assert.Contains(found, d => d.StartsWith("scenes/STONEFORD.scene.yaml:8:", StringComparison.Ordinal) && d.Contains("upperdamPages[1] is empty", StringComparison.Ordinal));
            // Two pages against two placeholders match in number, so the empty page draws its own
            // finding and no count finding.
            Assert.DoesNotContain(found, d => d.Contains("upperdamHidden has", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
