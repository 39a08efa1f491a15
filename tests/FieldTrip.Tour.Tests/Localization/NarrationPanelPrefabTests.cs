/*
 * Runs the shipped narration panel prefab in a real host, with its buttons pressed as a
 * participant would. A temporary content folder receives the shipped prefab and sheet plus a
 * minimal scene and build order, and the host loads the scene from there. The test then steps to
 * the last line and switches language both ways, checking the text shown.
 */
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

/// <summary>The shipped panel prefab, placed in a station scene file, over the shipped narration sheet.</summary>
[Collection(SharedStateCollection.Name)]
public class NarrationPanelPrefabTests
{
    /// <summary>
    /// The single quotes belong to YAML and the double quotes to the key, as in the sheet. Starting
    /// at the fifth line leaves one press to the end of the sequence.
    /// </summary>
    private const string Scene =
        "objects:\n" +
        "  - name: Glossary\n" +
        "    components:\n" +
        "      - ItemDataController\n" +
        "  - prefab: NarrationPanel\n" +
        "    name: Narration\n" +
        "    overrides:\n" +
        "      - {path: ., component: TextLocalizerUI, field: key, value: '\"STONEFORD_5\"'}\n";

    [Fact]
    public void Its_buttons_step_the_narration_and_switch_the_language()
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        var root = Path.Combine(Path.GetTempPath(), "fieldtrip-prefab-tests", Guid.NewGuid().ToString("N"));
        foreach (var dir in new[] { "scenes", "prefabs", "resources" }) Directory.CreateDirectory(Path.Combine(root, dir));
        File.Copy(Path.Combine(shipped, "prefabs", "NarrationPanel.prefab.yaml"), Path.Combine(root, "prefabs", "NarrationPanel.prefab.yaml"));
        File.Copy(Path.Combine(shipped, "resources", "DialogueSheet.csv"), Path.Combine(root, "resources", "DialogueSheet.csv"));
        File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - STONEFORD\n");
        File.WriteAllText(Path.Combine(root, "scenes", "STONEFORD.scene.yaml"), Scene);
        // This test builds its own host instead of a stage, so it clears the static language and
        // glossary state itself, here and again at the end.
        Stage.ResetSharedState();

        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ComponentRegistry).Assembly, typeof(TextLocalizerUI).Assembly);
        var source = new ContentSceneSource(root, registry);
        using var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, root)) { PropagateExceptions = true };
        try
        {
            host.Scenes.LoadScene("STONEFORD");
            // Gives the panel frames to start and show its first text before it is read.
            host.RunFrames(2);
            var panel = host.FindObjectOfType<TextLocalizerUI>()!;
            Assert.StartsWith("The outer bank", panel.ShownText);

            host.Find("Narration/Continue")!.GetComponent<Button>()!.Press();
            // The new line and the swapped buttons are checked after 2.1 seconds of host time, not
            // straight after the press.
            host.RunFor(2.1);
            Assert.StartsWith("Erosion upstream", panel.ShownText);
            // On the line that ends the sequence Exit takes the place of Continue; a hidden button
            // is not found by path.
            Assert.NotNull(host.Find("Narration/Exit"));
            Assert.Null(host.Find("Narration/Continue"));

            host.Find("Narration/Spanish")!.GetComponent<Button>()!.Press();
            // No frame is run between press and check: switching language has to redraw the
            // current line at once, without moving on.
            Assert.StartsWith("La erosión río arriba", panel.ShownText);
            host.Find("Narration/English")!.GetComponent<Button>()!.Press();
            Assert.StartsWith("Erosion upstream", panel.ShownText);
        }
        finally
        {
            Stage.ResetSharedState();
            Directory.Delete(root, recursive: true);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until the solution file is found, so the test has to run
        // from within the repository.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "FieldTrip.sln"))) dir = dir.Parent;
        return dir.FullName;
    }
}
