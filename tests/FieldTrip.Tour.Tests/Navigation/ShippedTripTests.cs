using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Tests.Navigation;

/// <summary>Rides the shipped trip headless, pressing the buttons the scenes wire, through the real scene manager.</summary>
public class ShippedTripTests
{
    private static string ContentRoot() => ShippedContent.Root();

    private static GameHost Trip()
    {
        var registry = ShippedContent.Registry;
        var source = new ContentSceneSource(ContentRoot(), registry);
        var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, ContentRoot()));
        // Movies last as long as the generated ones: 16 s for the intro.
        MediaBackends.For(host).CreateVideo = () => new ScriptedVideoBackend { ClipFrames = 16 * 30 };
        host.Scenes.LoadScene(0);
        host.RunFrames(2);
        return host;
    }

    private static string Active(GameHost host) => host.Scenes.ActiveScene!.Name;

    private static string Loaded(GameHost host) => string.Join("+", host.Scenes.LoadedScenes.Select(s => s.Name));

    /// <summary>Presses a button of the active scene by its path, as a click would.</summary>
    private static void Press(GameHost host, string path, double thenWait = 0.1)
    {
        var button = host.Scenes.ActiveScene!.FindByPath(path)?.GetComponent<Button>();
        Assert.True(button is not null, $"no button {path} in {Active(host)}");
        Assert.True(button!.GameObject.ActiveInHierarchy, $"{path} is hidden in {Active(host)}");
        button.OnClick.Invoke();
        host.RunFor(thenWait);
    }

    [Fact]
    public void From_the_menu_through_the_fly_over_and_the_timed_chain_to_keelhaven()
    {
        using var host = Trip();
        Assert.Equal("GameMenu", Active(host));
        Press(host, "Menu/Start");
        Assert.Equal("Intro", Active(host));
        host.RunFor(15.5);
        Assert.Equal("Intro", Active(host));
        host.RunFor(1);                      // the intro's end loads the pre-test
        Assert.Equal("PRETEST", Active(host));
        Press(host, "Form/Submit");          // the survey form gives way to the watershed map
        Assert.Equal("PRETEST", Active(host));
        AnswerTheMap(host);
        Assert.Equal("TUTORIAL", Active(host));
        Press(host, "Tour/Narration/Close"); // closing the narration shows the step buttons
        Press(host, "Tour/Controls/Next", 1);
        Assert.Equal("FLYBY", Active(host));
        Press(host, "Choice/Back", 1);
        Assert.Equal("TUTORIAL", Active(host));
        Press(host, "Tour/Narration/Close");
        Press(host, "Tour/Controls/Next", 1);
        Press(host, "Choice/Skip", 1);
        Assert.Equal("UPPERDAM", Active(host));

        foreach (var (from, wait, to) in new[] { ("UPPERDAM", 14.0, "STONEFORD"), ("STONEFORD", 14, "RIDGECUT"), ("RIDGECUT", 13, "MARKETVILLE"), ("MARKETVILLE", 14, "MILLBROOK"), ("MILLBROOK", 14, "KEELHAVEN") })
        {
            Press(host, "Tour/Narration/Close");
            Press(host, "Tour/Controls/Onward", 0);
            var video = host.Scenes.ActiveScene!.FindByPath("Tour/TransitionVideo")!.GetComponent<VideoPlayer>()!;
            Assert.True(video.IsPlaying);
            host.RunFor(wait - 0.1);
            Assert.Equal(from, Loaded(host));
            host.RunFor(0.2);
            Assert.Equal($"{from}+{to}", Loaded(host));
            Assert.Equal(from, Active(host));
            host.RunFor(0.6);
            Assert.Equal(to, Loaded(host));
        }

        // Head-look is off while the narration is up, and comes back when it closes.
        var look = host.Scenes.ActiveScene!.FindByPath("Tour/Main Camera")!.GetComponent<LookAround>()!;
        Assert.False(look.Enabled);
        Press(host, "Tour/Narration/Close");
        Assert.True(look.Enabled);
        Press(host, "Tour/Controls/Next", 1);
        Assert.Equal("KEELHAVEN2", Active(host));
    }

    [Fact]
    public void The_photosphere_steps_reach_every_stop_the_chain_skips_and_the_end_of_the_trip()
    {
        using var host = Trip();
        host.Scenes.LoadScene("RIDGECUT");
        host.RunFrames(2);
        var visited = new List<string> { Active(host) };
        while (Active(host) != "POSTtest")
        {
            Press(host, "Tour/Narration/Close");
            Press(host, "Tour/Controls/Next", 1);
            Assert.NotEqual(visited[^1], Active(host));
            visited.Add(Active(host));
        }
        Assert.Equal(["RIDGECUT", "ASHLOCK", "LIMEKILN", "FURNACEHILL", "MARKETVILLE", "MILLBROOK", "KEELHAVEN", "KEELHAVEN2", "KEELHAVEN3", "EPILOGUE", "EndMeetingPoint", "360player", "POSTtest"], visited);
        Press(host, "Form/Submit");          // the post-test ends the trip: the map, then its thank-you
        Assert.False(host.Scenes.ActiveScene!.FindByPath("Form")!.ActiveSelf);
        Assert.False(host.Scenes.ActiveScene!.FindByPath("Thanks")!.ActiveSelf);
        AnswerTheMap(host);
        Assert.False(host.Scenes.ActiveScene!.FindByPath("Map")!.ActiveSelf);
        Assert.True(host.Find("Thanks")!.ActiveInHierarchy);
    }

    /// <summary>Answers the nine questions of the shown watershed map and submits it, once its button opens.</summary>
    private static void AnswerTheMap(GameHost host)
    {
        for (var k = 1; k <= 9; k++) host.Scenes.ActiveScene!.FindByPath($"Map/Questions/Dropdown{k}")!.GetComponent<Dropdown>()!.Value = k;
        host.RunFrames(1);
        Assert.True(host.Scenes.ActiveScene!.FindByPath("Map/Submit")!.GetComponent<Button>()!.Interactable);
        Press(host, "Map/Submit", 1);
    }
}
