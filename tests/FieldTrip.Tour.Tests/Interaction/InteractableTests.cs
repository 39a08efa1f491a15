/*
 * Follows a station's interactables from locked to found: they ignore clicks while the narration
 * is open, become clickable when it closes, and bring up the checklist button once all three are
 * found. Most tests load the shipped scene through ShippedScene, point or click, and step its
 * host, so CloseNarration has to come before any click that should count. Tints, local scales and
 * active flags tell the states apart. The last two tests need no scene: one checks the ray's
 * distance rule on a bare host, the other PulseEffect's curve as a plain function. The shared
 * xUnit collection keeps the class from running in parallel with the others in it.
 */
using System.Numerics;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Rendering;
using FieldTrip.Tour.Interaction;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.Interaction;

/// <summary>Finding Upper Dam's three interactables with the mouse, through the shipped scene.</summary>
[Collection(SharedStateCollection.Name)]
public class InteractableTests
{
    /// <summary>
    /// These names are paths under Interactables and, with Info added, also name the panels the
    /// items open.
    /// </summary>
    private static readonly string[] Items = ["Photo", "Sound", "Fact"];
    /// <summary>
    /// Half-transparent white until the narration closes, opaque black from then on.
    /// </summary>
    private static readonly Color Unclickable = new(1, 1, 1, 0.5f);
    private static readonly Color Clickable = new(0, 0, 0, 1);

    private static Color Tint(ShippedScene s, string item) => s.Get<MeshRenderer>($"Interactables/{item}").Material.GetColor(Material.ColorProperty);

    /// <summary>
    /// Comes first in each test whose clicks should count. The assertion stops the test here if the
    /// click did not close the narration, before later checks fail for a less clear reason.
    /// </summary>
    private static void CloseNarration(ShippedScene s)
    {
        s.Click("Tour/Narration/Close");
        Assert.False(s.Object("Tour/Narration").ActiveSelf);
    }

    [Fact]
    public void Before_the_narration_closes_they_ignore_clicks_but_still_grow_under_the_pointer()
    {
        using var station = new ShippedScene("UPPERDAM");
        foreach (var item in Items)
        {
            var t = station.Object($"Interactables/{item}").Transform;
            // Read before the pointer arrives, because the object grows at once and both scale
            // checks below measure against this value.
            var authored = t.LocalScale;
            Assert.Equal(Unclickable, Tint(station, item));
            Assert.False(station.Object($"Interactables/{item}/Marker").ActiveSelf);
            station.PointAt(t.Position);
            Assert.Equal(authored + new Vector3(0.08f, 0.08f, 0), t.LocalScale);
            // Down and up on the same spot make a whole click, and it must still open no panel.
            station.Press(true);
            station.Press(false);
            Assert.False(station.Object($"Interactables/{item}Info").ActiveSelf);
            station.PointAway();
            Assert.Equal(authored, t.LocalScale);
        }
    }

    [Fact]
    public void Finding_all_three_shows_the_checklist_button_pulsing_once_the_last_distinct_one_is_clicked()
    {
        using var station = new ShippedScene("UPPERDAM");
        var checklist = station.Object("Interactables/Checklist");
        // The checklist button is hidden by a scale of zero, so its full size cannot be read from
        // its transform and is written out here.
        var authored = new Vector3(0.0022f);
        Assert.Equal(Vector3.Zero, checklist.Transform.LocalScale);
        Assert.False(station.Get<FieldTrip.Engine.UI.Button>("Interactables/Checklist").CanFocus); // hidden: no focus stop
        CloseNarration(station);
        foreach (var item in Items)
        {
            Assert.Equal(Clickable, Tint(station, item));
            Assert.True(station.Object($"Interactables/{item}/Marker").ActiveSelf);
        }

        station.Click("Interactables/Photo");
        // The photo a second time: after the sound there have been three clicks but only two
        // distinct finds, so the checklist must still be hidden.
        station.Click("Interactables/Photo");
        station.Click("Interactables/Sound");
        Assert.Equal(Vector3.Zero, checklist.Transform.LocalScale);
        Assert.True(station.Get<AudioSource>("Interactables/Sound").IsPlaying);
        Assert.True(station.Object("Interactables/PhotoInfo").ActiveSelf);

        station.Click("Interactables/Fact");
        Assert.True(station.Object("Interactables/FactInfo").ActiveSelf);
        Assert.True(station.Get<PulseEffect>("Interactables/Checklist").Enabled);
        // Gives the pulse a frame of its own to set the scale before it is read.
        station.Host.Step();
        Assert.NotEqual(0f, checklist.Transform.LocalScale.X);
        // The pulse moves between full size and one and a half times that, 0.0022 to 0.0033, with
        // a thousandth of the full size allowed at each end for rounding.
        Assert.InRange(checklist.Transform.LocalScale.X, authored.X * 0.999f, authored.X * 1.501f);
        Assert.True(station.Get<FieldTrip.Engine.UI.Button>("Interactables/Checklist").CanFocus);
    }

    [Fact]
    public void Each_marker_is_a_button_that_presses_its_interactable_for_the_keyboard()
    {
        using var station = new ShippedScene("UPPERDAM");
        // Invoke calls the listeners directly, without a pointer and although the markers are
        // still inactive, so it is the interactables themselves that must refuse.
        foreach (var item in Items) station.Get<FieldTrip.Engine.UI.Button>($"Interactables/{item}/Marker").OnClick.Invoke();
        Assert.False(station.Get<PulseEffect>("Interactables/Checklist").Enabled); // before the narration closes nothing counts
        CloseNarration(station);
        foreach (var item in Items) station.Get<FieldTrip.Engine.UI.Button>($"Interactables/{item}/Marker").OnClick.Invoke();
        Assert.True(station.Get<PulseEffect>("Interactables/Checklist").Enabled);
    }

    [Fact]
    public void A_button_woken_after_the_narration_closed_takes_the_scene_state_and_leaves_the_others_clickable()
    {
        // The fact is switched off as the scene arrives, before any button has started.
        using var station = new ShippedScene("UPPERDAM", beforeFirstFrame: h =>
            h.Scenes.SceneLoaded += (scene, _) => scene.FindByPath("Interactables/Fact")!.SetActive(false));
        // Only the photo and the sound are awake for this. The fact misses the moment and has to
        // take up the state when it starts.
        CloseNarration(station);
        station.Object("Interactables/Fact").SetActive(true);
        // The fact's first frame. Its start must make it clickable without putting the other two
        // back, hence the check of all three.
        station.Host.Step();
        foreach (var item in Items) Assert.Equal(Clickable, Tint(station, item));
        foreach (var item in Items) station.Click($"Interactables/{item}");
        Assert.True(station.Get<PulseEffect>("Interactables/Checklist").Enabled);
    }

    [Fact]
    public void A_button_hidden_while_pointed_at_comes_back_at_its_own_size()
    {
        using var station = new ShippedScene("UPPERDAM");
        var photo = station.Object("Interactables/Photo");
        var authored = photo.Transform.LocalScale;
        station.PointAt(photo.Transform.Position);
        // Switched off with the pointer still on it, so the growth has to be undone without the
        // pointer leaving; otherwise the photo would come back enlarged.
        photo.SetActive(false);
        photo.SetActive(true);
        station.Host.Step();
        Assert.Equal(authored, photo.Transform.LocalScale);

        // An enter that arrives twice (two pointers on it) grows it once, and one exit undoes it.
        var button = photo.GetComponent<PhysicsButton>()!;
        // The handlers need nothing from the event data, so null will do here. Growing on both
        // enters would add 0.16 and not 0.08.
        button.OnPointerEnter(null!);
        button.OnPointerEnter(null!);
        Assert.Equal(authored + new Vector3(0.08f, 0.08f, 0), photo.Transform.LocalScale);
        button.OnPointerExit(null!);
        Assert.Equal(authored, photo.Transform.LocalScale);
    }

    [Fact]
    public void A_tagged_object_without_a_physics_button_is_skipped_with_a_warning()
    {
        var warnings = new List<string>();
        using var station = new ShippedScene("UPPERDAM", beforeFirstFrame: h =>
        {
            // Listening starts before the scene loads, so the warning is caught whether it comes
            // at the start or when the narration closes.
            h.Log.MessageReceived += e => { if (e.Type == FieldTrip.Engine.Logging.LogType.Warning) warnings.Add(e.Message); };
            h.Scenes.SceneLoaded += (scene, _) => scene.CreateObject("Stray").Tag = PhysicsButton.InteractableTag;
        });
        CloseNarration(station);
        Assert.Contains(warnings, w => w.Contains("Stray is tagged Scene_Interactable but has no PhysicsButton"));
        // The stray object must not cut the work short: the three real ones still become
        // clickable.
        foreach (var item in Items) Assert.Equal(Clickable, Tint(station, item));
    }

    [Fact]
    public void The_ray_lights_over_an_interactable_and_rests_short_and_unlit_off_it()
    {
        using var station = new ShippedScene("UPPERDAM");
        CloseNarration(station);
        var ray = station.Get<RayPointer>("ControllerRay/Hand/Ray");
        var line = station.Get<LineRenderer>("ControllerRay/Hand/Ray");
        var marker = station.Object("ControllerRay/EndMarker");

        station.PointAt("Interactables/Fact");
        station.Host.Step();
        Assert.True(marker.ActiveSelf);
        // Assert.Same asks for the very material set on the ray, not one that looks like it.
        Assert.Same(ray.lineActivatedMaterial, line.SharedMaterial);
        // Position 1 is the ray's far end, more than 2 units long here against 0.3 at rest.
        Assert.True(line.GetPosition(1).Length() > 2);

        // Off everything the marker hides where it was, on the interactable; the ray goes by the hit.
        station.PointAway();
        station.Host.Step();
        Assert.False(marker.ActiveSelf);
        Assert.Same(ray.lineDeactivatedMaterial, line.SharedMaterial);
        Assert.Equal(new Vector3(0, 0, 0.3f), line.GetPosition(1));
    }

    /// <summary>
    /// With no collider to hit, the distance between the button and the tracked marker decides.
    /// Both lie at z = 3, so that distance is the first argument: 0.1 still lights the ray, 0.11
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.11f, false)]
    public void A_button_without_a_collider_lights_the_ray_only_on_the_spot(float away, bool lit)
    {
        using var host = new FieldTrip.Engine.Hosting.GameHost(FieldTrip.Engine.Hosting.HostOptions.ForTests());
        host.CreateObject("Sign").AddComponent<FieldTrip.Engine.UI.Button>().Transform.LocalPosition = new Vector3(away, 0, 3);
        var marker = host.CreateObject("EndMarker");
        marker.Transform.LocalPosition = new Vector3(0, 0, 3);
        var hand = host.CreateObject("Hand");
        var ray = hand.AddComponent<RayPointer>();
        ray.lineRenderer = hand.AddComponent<LineRenderer>();
        ray.itemToTrack = marker.Transform;
        ray.lineActivatedMaterial = new Material("lit");
        ray.lineDeactivatedMaterial = new Material("unlit");
        // The ray's references are set by hand above, before its first frame, as there is no scene
        // to supply them.
        host.RunFrames(2);
        Assert.Same(lit ? ray.lineActivatedMaterial : ray.lineDeactivatedMaterial, ray.lineRenderer.SharedMaterial);
    }

    /// <summary>
    /// A triangle wave with a period of 2: 1.5 is half a second into the fall, 2 - 1.5 = 0.5, and
    /// 2.25 is a quarter of a second into the next rise.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.5, 0.5)]
    [InlineData(1, 1)]
    [InlineData(1.5, 0.5)]
    [InlineData(2, 0)]
    [InlineData(2.25, 0.25)]
    public void The_pulse_rises_for_a_second_and_falls_for_the_next(float t, float p) =>
        Assert.Equal(p, PulseEffect.PingPong(t), 4);
}
