/*
 * Checks when and where TransitionTimer moves the participant, using Trip's light scenes and
 * simulated time. A timed move needs VideoPlaying and then LoadNextLOCATION; after the wait the
 * next scene is added beside the current one, and about half a second later the old one is
 * unloaded. Photosphere steps instead load a neighbouring build index as a single scene. Timers
 * live in their scenes, so a test looks up a new one after a move.
 */
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Tests.Navigation;

/// <summary>
/// Expected states read as loaded scenes joined by "+", then the active one.
/// </summary>
public class TransitionTimerTests
{
    [Fact]
    public void The_timed_chain_rides_from_upper_dam_to_keelhaven_and_steps_on_from_there()
    {
        using var host = Trip.Host();
        host.Enter("UPPERDAM");
        var chain = new (string From, double Wait, string To)[]
        {
            ("UPPERDAM", 14, "STONEFORD"), ("STONEFORD", 14, "RIDGECUT"), ("RIDGECUT", 13, "MARKETVILLE"),
            ("MARKETVILLE", 14, "MILLBROOK"), ("MILLBROOK", 14, "KEELHAVEN"),
        };
        foreach (var (from, wait, to) in chain)
        {
            // The previous timer was unloaded with its scene, so it can't be reused for the next
            // leg.
            var timer = host.Timer(from);
            timer.VideoPlaying();
            timer.LoadNextLOCATION();
            // With a wait of 14 the checks fall at 13.95 s (nothing yet), 14.05 s (both scenes
            // loaded, old one active) and 14.65 s (only the new one left).
            host.RunFor(wait - 0.05);
            Assert.Equal($"{from} active {from}", host.State());
            host.RunFor(0.1);
            Assert.Equal($"{from}+{to} active {from}", host.State());
            host.RunFor(0.6);
            Assert.Equal($"{to} active {to}", host.State());
            // The added station's narration is up, so its own head-look went off at entry.
            Assert.False(host.HeadLook(to));
        }

        host.Timer("KEELHAVEN").LoadNEXTPhotosphere();
        host.RunFor(1);
        Assert.Equal("KEELHAVEN2 active KEELHAVEN2", host.State());
    }

    [Theory]
    [InlineData("UPPERDAM", false, false)]
    [InlineData("UPPERDAM", true, true)]
    [InlineData("KEELHAVEN", true, false)]
    [InlineData("ASHLOCK", true, false)]
    [InlineData("EndMeetingPoint", true, false)]
    public void LoadNextLOCATION_moves_only_from_a_start_scene_with_the_video_playing(string scene, bool playing, bool expectMove)
    {
        using var host = Trip.Host();
        host.Enter(scene);
        var timer = host.Timer(scene);
        if (playing) timer.VideoPlaying();
        timer.LoadNextLOCATION();
        // Longer than the longest wait in the chain, 14 s, plus the unload, so a move that was
        // going to happen has happened.
        host.RunFor(20);
        // Any difference in State counts as a move, including a scene that was added but never
        // made active.
        Assert.Equal(expectMove, host.State() != $"{scene} active {scene}");
    }

    [Fact]
    public void A_second_request_while_waiting_starts_a_second_transition()
    {
        using var host = Trip.Host();
        host.Enter("UPPERDAM");
        var timer = host.Timer("UPPERDAM");
        timer.VideoPlaying();
        timer.LoadNextLOCATION();
        host.RunFor(5);
        // Requests at 0 s and 5 s fall due at 14 s and 19 s. The check after 9.2 s more is at 14.2
        // s, between the two; the last one, at 20.2 s, is past both and must still find a single
        // STONEFORD.
        timer.LoadNextLOCATION();
        var loads = 0;
        host.Scenes.SceneLoaded += (s, _) => loads += s.Name == "STONEFORD" ? 1 : 0;
        host.RunFor(9.2);
        Assert.Equal(1, loads); // the second is still waiting; the first has unloaded UPPERDAM with its owner
        host.RunFor(6);
        Assert.Equal("STONEFORD active STONEFORD", host.State());
    }

    /// <summary>
    /// The result depends on the scene as well as the panel: UPPERDAM starts with head-look off
    /// even when its narration is hidden, FLYBY starts with it on even when the narration is up,
    /// and STONEFORD follows its panel.
    /// </summary>
    [Theory]
    [InlineData("UPPERDAMW1", false, false)]
    [InlineData("UPPERDAM", false, false)]
    [InlineData("FLYBY", true, true)]
    [InlineData("EndMeetingPoint", true, true)]
    [InlineData("STONEFORD", false, true)]
    [InlineData("STONEFORD", true, false)]
    public void Head_look_at_scene_entry(string scene, bool narrationUp, bool headLookOn)
    {
        using var host = narrationUp ? Trip.Host() : Trip.Host(scene);
        host.Enter(scene);
        Assert.Equal(headLookOn, host.HeadLook(scene));
    }

    [Theory]
    [InlineData("FLYBY", "GameMenu active GameMenu")]
    [InlineData("LIMEKILN", "GameMenu+LIMEKILN active LIMEKILN")]
    public void UnloadLOCATION_unloads_only_transition_scenes(string scene, string expected)
    {
        using var host = Trip.Host();
        host.Enter("GameMenu");
        // Added beside GameMenu so that a scene remains once this one is unloaded; for FLYBY the
        // menu then becomes active again.
        host.Scenes.LoadScene(scene, Engine.Scenes.LoadSceneMode.Additive);
        host.Step();
        host.Scenes.SetActiveScene(host.Scenes.GetSceneByName(scene)!);
        host.Timer(scene).UnloadLOCATION();
        host.Step();
        Assert.Equal(expected, host.State());
    }

    [Fact]
    public void Photosphere_steps_and_the_fly_over_go_to_their_build_indices()
    {
        using var host = Trip.Host();
        var requested = new List<string>();
        // Hooked before the first Enter, so the scenes the test enters itself are in the list too:
        // the first 7 and both 4s.
        host.Scenes.SceneLoaded += (s, m) => requested.Add($"{s.BuildIndex}:{m}");

        host.Enter("UPPERDAMW2"); // build index 7
        host.Timer("UPPERDAMW2").LoadNEXTPhotosphere();
        host.RunFor(1); // the 0.7 s unload of index 7 went with its component
        // STONEFORD is index 8, reached by the step from 7, so going back gives 7 again. From
        // FLYBY at 4, skipping gives 5 and reloading the tutorial gives 3.
        host.Timer("STONEFORD").LoadPREVIOUSPhotosphere();
        host.RunFor(1);
        host.Enter("FLYBY");
        host.Timer("FLYBY").SkipFLYBY();
        host.Step();
        host.Enter("FLYBY");
        host.Timer("FLYBY").reloadTUTORIAL();
        host.Step();
        Assert.Equal(["7:Single", "8:Single", "7:Single", "4:Single", "5:Single", "4:Single", "3:Single"], requested);
        Assert.Equal("TUTORIAL active TUTORIAL", host.State());
    }

    [Fact]
    public void A_step_past_the_last_scene_is_refused_and_the_participant_stays()
    {
        using var host = Trip.Host();
        host.Enter("POSTtest");
        // POSTtest is index 21, the last of 22 scenes, so the step asks for index 22, which has no
        // scene.
        host.Timer("POSTtest").LoadNEXTPhotosphere();
        host.RunFor(1);
        Assert.Equal("POSTtest active POSTtest", host.State());
    }
}
