using FieldTrip.Content;
using FieldTrip.Desktop.Commands;
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Desktop.Tests.Ride;

public sealed class PathMovieTests
{
    /// <summary>
    /// Each station's transition movie, as its scene names it, lasts exactly as long as the chain
    /// takes to put the next station in its place (the wait, then the unload), so the movie's own
    /// fade is what ends it rather than a cut.
    /// </summary>
    [Fact]
    public void Every_path_movie_ends_when_the_timed_chain_unloads_the_station_it_leaves()
    {
        var content = ShippedContentTests.ContentRoot();
        var source = new ContentSceneSource(content, AppCommands.Registry());
        using var host = new Engine.Hosting.GameHost(Engine.Hosting.HostOptions.ForTests(source, source.BuildOrder, content));
        foreach (var (from, wait, _) in TourCatalogue.TimedTransitions)
        {
            host.Scenes.LoadScene(from);
            host.RunFrames(2);
            var url = host.Scenes.ActiveScene!.FindByPath("Tour/TransitionVideo")!.GetComponent<Engine.Media.VideoPlayer>()!.Url!;
            var info = VideoProbe.TryProbe(Path.Combine(host.Resources.StreamingAssetsPath, url), out var error);
            Assert.True(info is not null, error);
            Assert.Equal(wait + TransitionTimer.UnloadAfterTransition, info!.DurationSeconds, 0.05);
        }
    }
}
