/*
 * Checks whole scenes as they load and run in a host: against the same scene built in code, after
 * an error, by build index, through prefab instances and in the shipped demo. Most evidence comes
 * from the engine log, which Recorder and the demo components write to, and from SceneDump text. A
 * log list must be attached before the scene loads, since the first lines are written then.
 */
using FieldTrip.Content.Tests.Components;
using FieldTrip.Content.Tests.Support;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Content.Tests;

public class LoadTests
{
    [Fact]
    public void A_scene_loaded_from_its_file_equals_the_same_scene_built_in_code_over_60_frames()
    {
        var fromFileLog = new List<string>();
        using var fromFile = TestContent.Loaded(TestContent.Fixture("River"), "Landing", fromFileLog);
        var fromCodeLog = new List<string>();
        var code = new CodeSceneSource().Add("Landing", LandingInCode.Build);
        using var fromCode = new GameHost(HostOptions.ForTests(code, ["Landing"], TestContent.Fixture("River")));
        // Formats messages as the other log is expected to hold them, plain for ordinary ones and
        // with the type in front for the rest; a difference here would fail the line-by-line
        // comparison.
        fromCode.Log.MessageReceived += e => fromCodeLog.Add(e.Type == Engine.Logging.LogType.Log ? e.Message : $"{e.Type}: {e.Message}");
        fromCode.Scenes.LoadScene("Landing");
        fromCode.Step();

        // Compared before any further frame runs, so a difference here comes from building the
        // scene and not from running it.
        Assert.Equal(SceneDump.Of(fromCode.Scenes.ActiveScene!), SceneDump.Of(fromFile.Scenes.ActiveScene!));
        // Both hosts go through the same script: 30 frames, a Fire on each Button3D, 30 more. The
        // second half gives routines started by the buttons time to log.
        foreach (var host in new[] { fromFile, fromCode })
        {
            host.RunFrames(30);
            foreach (var button in host.FindObjectsOfType<Button3D>()) button.Fire();
            host.RunFrames(30);
        }
        Assert.Equal(fromCodeLog, fromFileLog);
        // The comparison means something only if the wiring and the routines really ran.
        Assert.Contains("Landing/Canvas: Say(hello)", fromFileLog);
        // 0.75 is the value Button3D.Fire sends, so this line shows that an event's own value gets
        // through the wiring.
        Assert.Contains("Landing/Canvas: SetVolume(0.75)", fromFileLog);
        Assert.Contains("Landing/Canvas: Focus(Landing/Canvas/Narration)", fromFileLog);
        Assert.Contains("Landing/Canvas: Later()", fromFileLog);
        Assert.Contains("Landing/Canvas/Hotspot2: Pick(Landing/Canvas/Hotspot2/Label)", fromFileLog);
        Assert.Contains("Narration: Tick 3", fromFileLog);
    }

    [Fact]
    public void A_scene_with_an_error_is_refused_whole_and_the_loaded_scene_keeps_running()
    {
        var root = TestContent.Folder(new Dictionary<string, string>
        {
            ["scenes/Flooded.scene.yaml"] = "objects:\n  - name: Levee\n  - name: Gauge\n    components:\n      - WaterGauge\n",
        }, basedOn: "River");
        // Replaces the fixture's build order so that Flooded can be asked for by name.
        File.WriteAllText(Path.Combine(root, "build-order.yaml"), "scenes:\n  - Dock\n  - Flooded\n");
        var log = new List<string>();
        using var host = TestContent.Loaded(root, "Dock", log);

        var request = host.Scenes.LoadSceneAsync("Flooded");
        host.RunFrames(40);

        // A refused request still finishes, so a caller waiting on IsDone does not wait for ever;
        // Refused tells the two outcomes apart.
        Assert.True(request.IsDone);
        Assert.True(request.Refused);
        Assert.Contains(log, l => l.StartsWith("Error: Scene 'Flooded' failed to load:") && l.Contains("scenes/Flooded.scene.yaml:5:9: unknown component type 'WaterGauge'"));
        Assert.Equal("Dock", host.Scenes.ActiveScene!.Name);
        Assert.Single(host.Scenes.LoadedScenes);
        Assert.Null(host.Find("Levee"));
        // A tick after the failure would need Dock's routine to be still running.
        Assert.Contains("Dock: Tick 1", log);
    }

    [Fact]
    public void Build_indices_come_from_the_build_order_file()
    {
        using var host = TestContent.Loaded(TestContent.Fixture("River"), "Landing");
        // Indices start at 0, so 1 is Dock, the second entry in the build order.
        host.Scenes.LoadScene(1);
        host.Step();

        Assert.Equal(["Landing", "Dock"], host.Scenes.BuildOrder);
        Assert.Equal("Dock", host.Scenes.ActiveScene!.Name);
        Assert.Equal(1, host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Each_prefab_instance_gets_its_own_objects_overrides_and_wiring()
    {
        var log = new List<string>();
        using var host = TestContent.Loaded(TestContent.Fixture("River"), "Landing", log);
        var first = host.Find("Canvas/Hotspot1")!;
        var second = host.Find("Canvas/Hotspot2")!;

        // Hotspot1 changes the title and Hotspot2 does not, so a change leaking between instances
        // shows in one of these pairs.
        Assert.Equal("Heron", first.Transform.Find("Label")!.GameObject.GetComponent<Probe>()!.title);
        Assert.Equal("Hotspot", second.Transform.Find("Label")!.GameObject.GetComponent<Probe>()!.title);
        Assert.False(first.Transform.Find("Badge")!.GameObject.ActiveSelf);
        Assert.True(second.Transform.Find("Badge")!.GameObject.ActiveSelf);
        // The reference must lead to the root of its own instance, not to the first one placed.
        Assert.Same(second.Transform, second.Transform.Find("Label")!.GameObject.GetComponent<Probe>()!.anchor);

        // Only the second button is invoked. Wiring shared between the instances would add a Count
        // line for another path or repeat this one.
        second.GetComponent<Button3D>()!.onClick.Invoke();

        Assert.Equal(["Landing/Canvas/Hotspot2: Count(7)"], log.Where(l => l.Contains("Count(")));
    }

    [Fact]
    public void The_shipped_demo_menu_moves_on_to_the_station_through_its_wiring()
    {
        var log = new List<string>();
        using var host = TestContent.Loaded(TestContent.Shipped(), "DemoMenu", log);

        // The test presses nothing; the menu has to move on by itself within this run.
        host.RunFor(4);

        Assert.Equal("DemoStation", host.Scenes.ActiveScene!.Name);
        Assert.Contains("Menu: OnDestroy", log);
        Assert.Contains("Upstream beacon: Note lit", log);
        Assert.Contains("Beacon: Note lit", log);
    }
}
