/*
 * Checks that edits made through SceneEditor keep a scene file small: a value equal to the default
 * is left out, or removed if it was there, while comments and untouched lines stay. ContentFolder
 * reads the scene into a file tree, the editor changes that tree with the registry's help, and the
 * result is read from disk after Save or straight from ToText.
 */
using FieldTrip.Content.Editing;
using FieldTrip.Content.Tests.Support;
using FieldTrip.Content.Validation;
using FieldTrip.Content.Yaml;

namespace FieldTrip.Content.Tests;

public class SceneEditorTests
{
    /// <summary>
    /// The raw string has no newline after its last line, so the tests add one.
    /// </summary>
    private const string Before = """
        objects:
          # the quay
          - name: Dock
            components:
              - DemoLifecycle:
                  label: Dock
                  _interval: 0.5
        """;

    [Fact]
    public void A_tool_writes_what_differs_from_the_defaults_and_leaves_the_rest_alone()
    {
        var root = TestContent.OneScene(Before + "\n");
        var folder = new ContentFolder(root, TestContent.Registry);
        var editor = new SceneEditor(folder.ReadScene("Test", new DiagnosticBag()), TestContent.Registry, root);

        editor.SetField("Dock", "DemoLifecycle", "ticksBeforeFinished", new YamlScalar("3"));   // its default
        editor.SetField("Dock", "DemoLifecycle", "_interval", new YamlScalar("1"));             // back to default
        editor.SetField("Dock", "DemoLifecycle", "label", new YamlScalar("Dock: east"));
        editor.SetProperty("Dock", "position", new YamlSequence(new YamlScalar("0"), new YamlScalar("0"), new YamlScalar("0")) { Flow = true });
        editor.SetProperty("Dock", "scale", new YamlSequence(new YamlScalar("2"), new YamlScalar("2"), new YamlScalar("2")) { Flow = true });
        // Bollard is added before its path is used, and Probe before its fields are set. Its count
        // of 0 is a default, so only words reaches the expected text.
        editor.AddObject("Dock", "Bollard");
        editor.AddComponent("Dock/Bollard", "Probe");
        editor.SetField("Dock/Bollard", "Probe", "count", new YamlScalar("0"));
        editor.SetField("Dock/Bollard", "Probe", "words", new YamlSequence(new YamlScalar("rope")) { Flow = true });
        folder.Save(editor.File);

        Assert.Equal("""
            objects:
              # the quay
              - name: Dock
                components:
                  - DemoLifecycle:
                      label: "Dock: east"
                scale: [2, 2, 2]
                children:
                  - name: Bollard
                    components:
                      - Probe:
                          words: [rope]

            """, File.ReadAllText(Path.Combine(root, "scenes/Test.scene.yaml")));
        // Leaving values out must not make the saved file invalid, and not even a warning is
        // accepted.
        Assert.Empty(ContentValidator.Validate(root, TestContent.Registry));
    }

    [Fact]
    public void A_component_left_with_only_defaults_is_written_by_its_name_alone()
    {
        var root = TestContent.OneScene(Before + "\n");
        var editor = new SceneEditor(new ContentFolder(root, TestContent.Registry).ReadScene("Test", new DiagnosticBag()), TestContent.Registry, root);

        editor.SetField("Dock", "DemoLifecycle", "label", new YamlScalar("", ScalarStyle.DoubleQuoted));
        // 1.0 equals the default 1 as a number though not as text, so the field goes. With label
        // gone as well, no mapping is left and the component shrinks to a plain list item.
        editor.SetField("Dock", "DemoLifecycle", "_interval", new YamlScalar("1.0"));

        Assert.EndsWith("    components:\n      - DemoLifecycle\n", editor.File.ToText());
    }
}
