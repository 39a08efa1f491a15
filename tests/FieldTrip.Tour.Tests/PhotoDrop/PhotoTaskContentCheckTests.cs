/*
 * Runs the content validator with PhotoTaskContentCheck over a one-scene content folder written to
 * a temporary directory. The first theory joins a task and a drop box and expects an error for a
 * missing reference or a wrong tag; the second varies only the task's flags and expects warnings.
 */
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.PhotoDrop;

namespace FieldTrip.Tour.Tests.PhotoDrop;

public class PhotoTaskContentCheckTests
{
    /// <summary>
    /// Both flags are set to false so that the task raises no warning of its own, which lets the
    /// valid box case demand an empty result.
    /// </summary>
    private const string Task = "  - name: Task\n    components:\n      - SubmitActivate: {box1: false, box3: false}\n";

    private static IReadOnlyList<Diagnostic> Validate(string objects)
    {
        var root = Directory.CreateTempSubdirectory("fieldtrip-photo-check-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - Spot\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Spot.scene.yaml"), "objects:\n" + objects);
        // The third assembly is the one that declares DropMe; component names in the YAML are
        // resolved against this registry.
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(DropMe).Assembly);
        // The folder is deleted even when validation throws.
        try { return ContentValidator.Validate(root, registry, [new PhotoTaskContentCheck()]); }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// The tripled braces yield a literal brace around the inserted fields, as in "DropMe:
    /// {dropPhotos: Task}". The child named Photo is what the path Box/Photo points to.
    /// </summary>
    private static string Box(string tag, string fields) =>
        $"  - name: Box\n    tag: {tag}\n    components:\n      - Image\n      - DropMe: {{{fields}}}\n    children:\n      - name: Photo\n        components:\n          - Image\n";

    [Theory]
    [InlineData("box2", "receivingImage: Box/Photo, dropPhotos: Task", null)]
    [InlineData("box2", "dropPhotos: Task", "'Box': DropMe needs a receivingImage")]
    [InlineData("box2", "receivingImage: Box/Photo", "'Box': DropMe needs dropPhotos")]
    [InlineData("Untagged", "receivingImage: Box/Photo, dropPhotos: Task", "'Box' has a DropMe but is tagged Untagged")]
    public void A_drop_box_needs_its_picture_its_task_and_a_box_tag(string tag, string fields, string? problem)
    {
        var diagnostics = Validate(Task + Box(tag, fields));
        // A null problem allows no diagnostics at all, not even warnings; otherwise one matching
        // error is enough and others may stand beside it.
        if (problem is null) Assert.Empty(diagnostics);
        else Assert.Contains(diagnostics, d => d.Message.Contains(problem) && d.Severity == DiagnosticSeverity.Error);
    }

    [Theory]
    [InlineData("{box1: false, box3: false}", new string[0])]
    [InlineData("{box1: false}", new[] { "box3" })]
    [InlineData("", new[] { "box1", "box3" })]
    public void A_task_leaving_its_first_or_third_flag_true_is_warned(string fields, string[] warned)
    {
        // With no fields the colon is left out too, giving a bare "- SubmitActivate" that keeps
        // its default flags.
        var diagnostics = Validate($"  - name: Task\n    components:\n      - SubmitActivate{(fields.Length > 0 ? ": " + fields : "")}\n");
        // The flag name is cut out of the message as the word after "'s ", so this depends on the
        // wording. The order counts as well: box1 before box3.
        Assert.Equal(warned, diagnostics.Where(d => d.Severity == DiagnosticSeverity.Warning).Select(d => d.Message.Split("'s ")[1].Split(' ')[0]));
        Assert.DoesNotContain(diagnostics, d => d.Severity == DiagnosticSeverity.Error);
    }
}
