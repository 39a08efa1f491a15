/*
 * Makes the scene directly through engine calls, giving a reference that does not depend on the
 * YAML reader. Build creates the objects first, with Hotspot making the repeated group twice, then
 * fills in the fields that point at other objects, and last adds the event listeners. The order of
 * creation counts: SceneDump writes roots, children and components in the order the scene holds
 * them, so moving a call here can change the dump.
 */
using System.Numerics;
using System.Reflection;
using FieldTrip.Content.Demo;
using FieldTrip.Content.Tests.Components;
using FieldTrip.Content.Values;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Content.Tests.Support;

/// <summary>The River fixture's Landing scene, built by hand the way a programmer would without content files.</summary>
public static class LandingInCode
{
    public static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Tag = "MainCanvas";
        var recorder = canvas.AddComponent<Recorder>();

        var narration = scene.CreateObject("Narration", canvas.Transform);
        narration.Transform.LocalPosition = new Vector3(0, 1.5f, 2);
        narration.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var probe = narration.AddComponent<Probe>();
        var lifecycle = narration.AddComponent<DemoLifecycle>();

        var play = scene.CreateObject("Play", canvas.Transform);
        play.Layer = 5;
        var button = play.AddComponent<Button3D>();

        // Both hotspots start out the same. What follows changes only the first: its position, its
        // label's title from Hotspot to Heron, and its badge, which is switched off.
        var (hotspot1, _, label1) = Hotspot(scene, canvas.Transform, "Hotspot1");
        hotspot1.Transform.LocalPosition = new Vector3(3, 0, 0);
        label1.GetComponent<Probe>()!.title = "Heron";
        hotspot1.Transform.Find("Badge")!.GameObject.SetActive(false);
        Hotspot(scene, canvas.Transform, "Hotspot2");

        var hidden = scene.CreateObject("Hidden");
        hidden.SetActive(false);
        hidden.Transform.LocalScale = new Vector3(2, 2, 2);
        hidden.AddComponent<DemoLifecycle>().label = "Hidden";

        // Filled in only now because target and partner need Play and the first hotspot's label,
        // which did not exist when the probe was added.
        probe.count = 3;
        probe.speed = 2.5f;
        probe.flag = true;
        probe.title = "Río Grande: día 1";
        probe.offset = new Vector3(1, 2, 3);
        // Colour channels run from 0 to 1, so a byte of 128 becomes 128 / 255f, about 0.502; the f
        // keeps this from being an integer division that gives 0.
        probe.tint = new Vector4(1, 128 / 255f, 0, 1);
        probe.colour = new Color(0, 0, 0, 128 / 255f);
        probe.mood = Mood.Curious;
        probe.words = ["garza", "río", "it's"];
        probe.target = play;
        probe.partner = label1.GetComponent<Probe>();
        probe.picture = new SpriteRef("pictures/heron.png");
        SetPrivate(probe, "_movieFilename", "intro.mp4");
        lifecycle.label = "Narration";
        lifecycle.ticksBeforeFinished = 2;
        SetPrivate(lifecycle, "_interval", 0.25f);

        // SceneDump shows an event only by its listener count, so each connection has to be one
        // AddListener call: two on onClick here, one on each of the others.
        button.onClick.AddListener(recorder.Ping);
        button.onClick.AddListener(() => recorder.Say("hello"));
        button.onValueChanged.AddListener(recorder.SetVolume);
        button.onText = new TestValueEvent<string>();
        // The text the event carries is dropped and a fixed object passed instead, as the
        // underscore shows.
        button.onText.AddListener(_ => recorder.Focus(narration));
        button.OnSubmit.AddListener(_ => recorder.StartCoroutine(recorder.Later()));
    }

    /// <summary>
    /// Stands in for placing a prefab: the references in probe and the listeners stay within the
    /// group being made, so each call gives an independent copy. The caller gets the parts it may
    /// want to override.
    /// </summary>
    private static (GameObject Root, GameObject Badge, GameObject Label) Hotspot(Scene scene, Transform parent, string name)
    {
        var root = scene.CreateObject(name, parent);
        var button = root.AddComponent<Button3D>();
        var recorder = root.AddComponent<Recorder>();
        var label = scene.CreateObject("Label", root.Transform);
        var probe = label.AddComponent<Probe>();
        var badge = scene.CreateObject("Badge", root.Transform);
        badge.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var beacon = badge.AddComponent<DemoLifecycle>();
        beacon.label = "Badge";
        beacon.ticksBeforeFinished = 1;
        probe.title = "Hotspot";
        probe.anchor = root.Transform;
        probe.stops = [root, badge];
        button.onClick.AddListener(() => recorder.Count(7));
        button.onValueChanged.AddListener(_ => recorder.Pick(probe));
        return (root, badge, label);
    }

    /// <summary>
    /// Sets a non-public instance field by name through reflection. The field must be declared in
    /// the target's own class, since private fields of a base class are not found, and a misspelt
    /// name ends in a NullReferenceException.
    /// </summary>
    private static void SetPrivate(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);
}
