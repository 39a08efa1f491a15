using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Desktop.Tests.Smoke;

namespace FieldTrip.Desktop.Tests.Ride;

/// <summary>The shipped scripts of a first ride's mends, each run headless from the scene its first line names.</summary>
public sealed class MendScriptTests
{
    [Theory]
    [InlineData("one-frame-click.txt")]
    [InlineData("click-under-the-movie.txt")]
    [InlineData("post-test-end.txt")]
    public void The_script_rides_through_with_every_assertion_holding(string name)
    {
        var path = Path.Combine(ShippedContentTests.ContentRoot(), "scripts", name);
        var scene = File.ReadLines(path).First().Replace("# scene:", "", StringComparison.Ordinal).Trim();
        var app = new AppRun();

        var (code, _, errors) = app.Run("play", "--headless", "--scene", scene, "--script", path);

        Assert.True(code == 0, $"exit {code}: {errors}");
    }
}
