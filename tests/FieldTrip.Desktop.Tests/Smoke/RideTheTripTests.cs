using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Desktop.Tests.Gpu;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>
/// The shipped ride script, in a real window: from the menu through the intro movie, the pre-test,
/// the tutorial, the fly-over (replayed once, then skipped), every photosphere step and the timed
/// transitions with their movies, to the post-test, asserting every scene on the way.
/// </summary>
[Collection(SceneView.SharedPointerCollection.Name)]
public class RideTheTripTests
{
    [DisplayFact]
    public void The_whole_trip_can_be_ridden_with_the_mouse()
    {
        var app = new AppRun();
        var shots = Path.Combine(app.Root, "shots");
        Directory.CreateDirectory(shots);
        var script = File.ReadAllText(Path.Combine(ShippedContentTests.ContentRoot(), "scripts", "ride-the-trip.txt"))
            .Replace("screenshot docs/screenshots/", $"screenshot {shots}/", StringComparison.Ordinal);
        var path = Path.Combine(app.Root, "ride.txt");
        File.WriteAllText(path, script);

        var (code, _, errors) = app.Run(TimeSpan.FromMinutes(6), "play", "--script", path, "--windowed", "1280x720");

        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.DoesNotContain("script line", errors);
        Assert.True(File.Exists(Path.Combine(shots, "ride-posttest.png")), "the ride did not reach the post-test");
    }

    [Theory]
    [InlineData("", 0)]                                  // the whole ride reaches the post-test
    [InlineData("assert-scene GameMenu\n", 1)]          // one more check after the last scene fails the run
    public void The_same_ride_runs_headless_on_the_manual_clock(string extra, int expected)
    {
        var app = new AppRun();
        var script = File.ReadAllText(Path.Combine(ShippedContentTests.ContentRoot(), "scripts", "ride-the-trip.txt"))
            .Replace("quit", extra + "quit", StringComparison.Ordinal);
        var path = Path.Combine(app.Root, "ride.txt");
        File.WriteAllText(path, script);

        var (code, _, errors) = app.Run("play", "--headless", "--script", path);

        Assert.True(code == expected, $"exit {code}: {errors}");
        if (expected == 1) Assert.Contains("the active scene is \"POSTtest\", not \"GameMenu\"", errors);
    }
}
