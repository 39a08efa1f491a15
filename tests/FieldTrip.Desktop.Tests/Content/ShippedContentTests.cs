/*
 * Runs the validate command over the repository's own content and expects exit code 0 and a clean
 * report. ContentRoot, which finds that folder, also serves other tests that read or copy the
 * content.
 */
using FieldTrip.Content.Validation;
using FieldTrip.Desktop.Commands;

namespace FieldTrip.Desktop.Tests.Content;

public class ShippedContentTests
{
    /// <summary>The repository's content folder, found upwards from the test's output.</summary>
    public static string ContentRoot()
    {
        // The build order file marks the folder: a content directory without it is passed over and
        // the climb goes on.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build-order.yaml"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_shipped_content_validates_clean_with_every_component_the_app_knows()
    {
        var output = new StringWriter();
        var code = ValidateCommand.Run(ContentRoot(), output, AppCommands.Registry(), AppCommands.Checks());
        Assert.True(code == 0, output.ToString());
        Assert.StartsWith("validate: content is clean", output.ToString());
    }
}
