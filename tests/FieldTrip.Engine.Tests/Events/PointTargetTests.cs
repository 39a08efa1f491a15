/*
 * Checks which objects an engine host lists as things a pointer can aim at, and where a visible
 * end marker goes for a controller ray. Each test builds a host, adds components to objects, and
 * steps the host so that waking, destruction and pointer placement take effect before the
 * assertions read them. PointTargets is looked up by host, so scene changes on that host show in
 * its count.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.Events;

public class PointTargetTests
{
    /// <summary>
    /// Has no body because the interface alone makes a component count as a target; Grab is listed
    /// for this while Plain, with its Counter, is not.
    /// </summary>
    private sealed class Grabbable : Component, IPointTarget;

    /// <summary>
    /// Sorts by ordinal so that expected lists don't depend on the order in which targets
    /// registered, and marks inactive owners rather than dropping them.
    /// </summary>
    private static List<string> Listed(PointTargets targets)
    {
        var names = new List<string>();
        for (var i = 0; i < targets.Count; i++)
            names.Add(targets[i].GameObject.Name + (targets[i].GameObject.ActiveInHierarchy ? "" : " (inactive)"));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    [Fact]
    public void Buttons_event_triggers_and_marked_components_are_listed_from_waking_to_destruction()
    {
        using var rig = new PointerRig();
        var host = rig.Host;
        var button = host.CreateObject("Button");
        button.AddComponent<Button>();
        host.CreateObject("Trigger").AddComponent<EventTrigger>();
        var grab = host.CreateObject("Grab");
        grab.AddComponent<Grabbable>();
        host.CreateObject("Plain").AddComponent<Counter>();
        var asleep = host.CreateObject("Asleep");
        asleep.SetActive(false);
        asleep.AddComponent<Button>(); // never woken: nothing to point at yet
        host.Step();
        var targets = PointTargets.For(host);
        Assert.Equal(["Button", "Grab", "Trigger"], Listed(targets));

        // Deactivation keeps an entry listed, whereas destruction removes it, here seen after the
        // next step.
        grab.SetActive(false);
        Assert.Equal(["Button", "Grab (inactive)", "Trigger"], Listed(targets));
        asleep.SetActive(true);
        Component.Destroy(button);
        host.Step();
        Assert.Equal(["Asleep", "Grab (inactive)", "Trigger"], Listed(targets));
    }

    [Fact]
    public void An_unloaded_scene_takes_its_targets_with_it()
    {
        var source = new FieldTrip.Engine.Scenes.CodeSceneSource();
        source.Add("Spot", s => s.CreateObject("Heron").AddComponent<Button>());
        source.Add("Road", s => s.CreateObject("Sign"));
        using var host = new FieldTrip.Engine.Hosting.GameHost(FieldTrip.Engine.Hosting.HostOptions.ForTests(source, ["Spot", "Road"]));
        host.Scenes.LoadScene("Spot");
        host.Step();
        Assert.Equal(1, PointTargets.For(host).Count);
        host.Scenes.LoadScene("Road");
        host.RunFrames(2);
        Assert.Equal("Road", host.Scenes.ActiveScene!.Name);
        Assert.Equal(0, PointTargets.For(host).Count);
    }

    [Fact]
    public void The_end_marker_sits_on_the_hit_and_hides_on_a_miss()
    {
        using var rig = new PointerRig();
        var host = rig.Host;
        var cube = rig.Cube("Rock", new Vector3(0, 0, 3));
        var hand = host.CreateObject("Hand");
        var pointer = hand.AddComponent<ControllerRayPointer>();
        pointer.PointerId = 5;
        var marker = host.CreateObject("End");
        marker.SetActive(false);
        var placer = hand.AddComponent<PointerEndMarker>();
        placer.Pointer = pointer;
        placer.Marker = marker;

        // The marker starts inactive, so a hit must switch it on. The cube is centred at z = 3
        // with half-depth 0.5, which puts its near face at 2.5.
        host.Step();
        Assert.True(marker.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 2.5f), marker.Transform.Position); // the cube's near face

        // A quarter turn about Y swings the ray from +Z to the X axis, away from the cube.
        hand.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        host.Step();
        Assert.False(marker.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 2.5f), marker.Transform.Position); // left where it was, hidden
        _ = cube;
    }
}
