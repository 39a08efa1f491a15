/*
 * Checks that a scene prepared before it is needed behaves like one built at its load.
 * CompileAhead starts the reading, repeated BuildAhead calls make the objects, and StateAhead goes
 * from Compiling through Building to Built, then back to None once the scene is loaded or dropped.
 * Each test compares its scene with a second, cold host that loads Landing directly, using
 * SceneDump text.
 */
using FieldTrip.Content.Tests.Support;

namespace FieldTrip.Content.Tests;

public class BuildAheadTests
{
    /// <summary>
    /// True builds the scene to the end before the load; false makes one BuildAhead call, so the
    /// load meets a half-built scene.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_made_ahead_stays_asleep_and_unseen_until_loaded_then_equals_one_built_at_its_load(bool finishedAhead)
    {
        var river = TestContent.Fixture("River");
        var log = new List<string>();
        using var host = TestContent.Loaded(river, "Dock", log);
        var source = (ContentSceneSource)host.Scenes.Source;

        // Compiling goes on while this thread sleeps. The ten-second limit turns a hang into a
        // failed assertion further down.
        source.CompileAhead(["Landing"]);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (source.StateAhead("Landing") == SceneAhead.Compiling && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        // Made whole over frames, or a first piece only and the change asked for at once.
        do
        {
            // Even a zero time budget must make some progress per call, or the loop for the
            // finished case would not end.
            source.BuildAhead(host.Scenes, TimeSpan.Zero);
            host.Step();
        } while (finishedAhead && source.StateAhead("Landing") != SceneAhead.Built);
        Assert.Equal(finishedAhead ? SceneAhead.Built : SceneAhead.Building, source.StateAhead("Landing"));

        // Nothing of it is found, woken or run while the participant is still at the dock.
        var linesBefore = log.Count;
        // Five frames give a wrongly woken component time to log; only lines after linesBefore
        // count.
        host.RunFrames(5);
        Assert.Equal("Dock", Assert.Single(host.Scenes.LoadedScenes).Name);
        Assert.Null(host.Find("Canvas"));
        Assert.DoesNotContain(log.Skip(linesBefore), l => l.StartsWith("Landing", StringComparison.Ordinal) || l.StartsWith("Narration", StringComparison.Ordinal));

        host.Scenes.LoadScene("Landing");
        host.Step();
        using var cold = TestContent.Loaded(river, "Landing");
        // Loading uses up the prepared scene, so nothing is left ahead.
        Assert.Equal(SceneAhead.None, source.StateAhead("Landing"));
        Assert.Equal(SceneDump.Of(cold.Scenes.ActiveScene!), SceneDump.Of(host.Scenes.ActiveScene!));
        // Equal dumps at the load could still hide routines out of step, so both hosts run 30 more
        // frames and are compared again.
        host.RunFrames(30);
        cold.RunFrames(30);
        Assert.Equal(SceneDump.Of(cold.Scenes.ActiveScene!), SceneDump.Of(host.Scenes.ActiveScene!));
        Assert.Contains(log, l => l.StartsWith("Narration: Tick", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_no_longer_next_is_let_go_and_a_later_load_builds_it_as_before()
    {
        var river = TestContent.Fixture("River");
        using var host = TestContent.Loaded(river, "Dock");
        var source = (ContentSceneSource)host.Scenes.Source;
        // Settled holds with nothing asked for, turns false from CompileAhead until the scene is
        // Built, then holds again.
        Assert.True(source.AheadSettled);
        source.CompileAhead(["Landing"]);
        Assert.False(source.AheadSettled);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (source.StateAhead("Landing") != SceneAhead.Built && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Assert.False(source.AheadSettled);
            source.BuildAhead(host.Scenes, TimeSpan.FromMilliseconds(50));
        }
        // Read and made: nothing more of it is to be allocated ahead.
        Assert.True(source.AheadSettled);

        // The list names the scenes still wanted, so an empty one drops Landing although it is
        // fully built.
        source.CompileAhead([]);

        Assert.Equal(SceneAhead.None, source.StateAhead("Landing"));
        host.Scenes.LoadScene("Landing");
        host.Step();
        using var cold = TestContent.Loaded(river, "Landing");
        Assert.Equal(SceneDump.Of(cold.Scenes.ActiveScene!), SceneDump.Of(host.Scenes.ActiveScene!));
    }
}
