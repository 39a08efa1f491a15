/*
 * Checks the validator rule that ties narration sheets, glossary and scenes together. One test
 * runs it over the repository's own content; the other writes a small content folder with one
 * planted mistake per place and expects a message at that path and line. Messages are compared as
 * text starting with "path:line:", so adding or moving a line in the planted files shifts the
 * expected numbers.
 */
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

public class NarrationContentCheckTests
{
    /// <summary>
    /// Components are gathered from the engine, content and tour assemblies, so the component names
    /// used in scene files can be resolved.
    /// </summary>
    private static readonly ComponentRegistry Registry = ComponentRegistry.FromAssemblies(
        typeof(GameHost).Assembly, typeof(ComponentRegistry).Assembly, typeof(TextLocalizerUI).Assembly);

    private static List<string> Validate(string root) =>
        ContentValidator.Validate(root, Registry, [new NarrationContentCheck()]).Select(d => d.ToString()).ToList();

    [Fact]
    public void The_authored_content_passes()
    {
        // Climbs from the test binaries to the folder holding the solution file, so the test has
        // to run from somewhere inside the repository.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "FieldTrip.sln"))) root = Path.GetDirectoryName(root)!;
        // Looks just at errors that mention the resources folder; warnings and findings about
        // scenes alone do not fail this test.
        Assert.DoesNotContain(Validate(Path.Combine(root, "content")), d => !d.Contains("warning:") && d.Contains("resources/"));
    }

    [Fact]
    public void Unknown_keys_missing_languages_and_stray_links_are_reported_where_they_are()
    {
        // A fresh name per run keeps parallel or aborted runs from seeing one another's files.
        var root = Path.Combine(Path.GetTempPath(), "fieldtrip-check-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "resources"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            // Row 1 is correct, since "dam" is in the glossary below. Row 2 lacks Spanish, row 3
            // links to an unknown item, row 4 is too short, and row 5 has a semicolon inside
            // quotes, which still separates fields.
            File.WriteAllText(Path.Combine(root, "resources", "DialogueSheet.csv"),
                "\"a_1\";\"The <link=\"dam\"><color=#FFF>dam</color></link>\";\"La presa\"\n" +
                "\"a_2E\";\"Only English\";\"\"\n" +
                "\"a_3\";\"A <link=\"weir\"><color=#FFF>weir</color></link>\";\"Un azud\"\n" +
                "\"a_4\";\"Two fields only\"\n" +
                "\"a_5\";\"One; two\";\"Uno\";\"dos\"\n" +
                "\"term_dam\";Dam;Presa\n");
            File.WriteAllText(Path.Combine(root, "resources", "Glossary.csv"),
                "id;name;description\ndam;\"term_dam\";\"term_dam_about\"\n");
            File.WriteAllText(Path.Combine(root, "resources", "TextScripts(Green).csv"), "\"Key\",\"en\"\n\"start\",\"Start\"\n");
            File.WriteAllText(Path.Combine(root, "scenes", "UPPERDAM.scene.yaml"),
                "objects:\n  - name: Narration\n    components:\n      - TextLocalizerUI: {key: 'a_1'}\n" +
                "  - name: Choice\n    components:\n      - Dropdown\n      - LocalizedDropdown: {optionKeys: ['\"a_1\"', '\"b_9\"']}\n");

            var found = Validate(root);
            Assert.Contains(found, d => d.StartsWith("resources/DialogueSheet.csv:2:") && d.Contains("no Spanish"));
            Assert.Contains(found, d => d.StartsWith("resources/DialogueSheet.csv:3:") && d.Contains("\"weir\""));
            Assert.Contains(found, d => d.StartsWith("resources/DialogueSheet.csv:4:") && d.Contains("warning") && d.Contains("skipped"));
            Assert.Contains(found, d => d.StartsWith("resources/DialogueSheet.csv:5:") && d.Contains("warning") && d.Contains("semicolon"));
            Assert.Contains(found, d => d.StartsWith("resources/Glossary.csv:2:") && d.Contains("term_dam_about"));
            Assert.Contains(found, d => d.StartsWith("scenes/UPPERDAM.scene.yaml:4:") && d.Contains("a_1"));
            // Exactly one finding on this line shows that the correctly quoted first option is
            // accepted and "b_9" alone is reported.
            Assert.Single(found, d => d.StartsWith("scenes/UPPERDAM.scene.yaml:8:"));
            Assert.Contains(found, d => d.StartsWith("scenes/UPPERDAM.scene.yaml:8:") && d.Contains("option key \"b_9\""));
            Assert.Contains(found, d => d.StartsWith("resources/TextScripts(Green).csv:1:") && d.Contains("\"sp\""));
            Assert.DoesNotContain(found, d => d.StartsWith("resources/DialogueSheet.csv:1:"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
