/*
 * Validates copies of the shipped content from which one file, or all generated content, has been
 * left out, and compares the diagnostics as text. ContentCopy.Make builds the copy, Validate runs
 * the app's own registry and checks over it, and LineOf works out from the shipped files where an
 * error should point.
 */
using FieldTrip.Content.Validation;
using FieldTrip.Desktop.Commands;

namespace FieldTrip.Desktop.Tests.Content;

/// <summary>The shipped content with its largest files taken away, checked as `fieldtrip validate` checks it.</summary>
public class AssetReferenceTests
{
    private static List<string> Validate(string root) =>
        ContentValidator.Validate(root, AppCommands.Registry(), AppCommands.Checks()).Select(d => d.ToString()).ToList();

    /// <summary>"file:line:" of the first line of a shipped file that holds <paramref name="text"/>, so the table survives edits above it.</summary>
    private static string LineOf(string file, string text)
    {
        var lines = File.ReadAllLines(Path.Combine(ShippedContentTests.ContentRoot(), file));
        var index = Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
        Assert.True(index >= 0, $"{file} no longer mentions {text}");
        return $"{file}:{index + 1}:";
    }

    [Theory]
    [InlineData("generated/panoramas/RIDGECUT.jpg", "scenes/RIDGECUT.scene.yaml", "Tour/Photosphere: missing picture 'generated/panoramas/RIDGECUT.jpg'")]
    [InlineData("generated/StreamingAssets/Path3.mp4", "scenes/RIDGECUT.scene.yaml", "Tour/TransitionVideo: missing movie 'Path3.mp4' (looked for generated/StreamingAssets/Path3.mp4)")]
    [InlineData("generated/StreamingAssets/intro.mp4", "scenes/Intro.scene.yaml", "IntroVideo/Screen: missing movie 'intro.mp4' (looked for generated/StreamingAssets/intro.mp4)")]
    [InlineData("generated/panoramas/demo.jpg", "prefabs/Photosphere.prefab.yaml", "missing picture 'generated/panoramas/demo.jpg'")]
    [InlineData("generated/chatlog/bargeEN.png", null, "missing asset 'generated/chatlog/bargeEN.png'")]
    public void A_deleted_panorama_or_movie_is_named_at_the_line_that_asks_for_it(string deleted, string? file, string message)
    {
        var errors = Validate(ContentCopy.Make(leaveOut: deleted));

        // A row without a file checks the message only, because each string starts with the empty
        // prefix.
        var at = file is null ? "" : LineOf(file, Path.GetFileName(deleted));
        Assert.Contains(errors, e => e.StartsWith(at, StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
        // Each diagnostic must name the deleted file, so its absence may not set off errors about
        // anything else.
        Assert.All(errors, e => Assert.Contains(Path.GetFileName(deleted), e));
    }

    [Fact]
    public void Content_not_generated_yet_is_said_once()
    {
        var errors = Validate(ContentCopy.Make(withGenerated: false));

        // Many files are missing here, yet they must be reported as one error on the generated
        // folder, not one for each reference.
        var error = Assert.Single(errors);
        Assert.StartsWith("generated:1:1: generated content has not been made yet: ./fieldtrip or ./run-tests make it", error);
    }
}
