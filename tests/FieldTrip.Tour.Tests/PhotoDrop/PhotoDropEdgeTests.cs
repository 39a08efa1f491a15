/*
 * Tests the photo task of the shipped meeting point when a drop or drag doesn't go normally.
 * MeetingPointTask opens the scene and plays the participant's mouse; the tests spoil one part of
 * the setup, drag a photo to a box, and check the box's picture, its frame colour and the task's
 * box flags. A drag puts a copy of the photo on the panel's canvas and, with the mouse, turns
 * head-look off, so both must be undone however the drag ends.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Navigation;
using FieldTrip.Tour.PhotoDrop;
using FieldTrip.Tour.Tests.Research;

namespace FieldTrip.Tour.Tests.PhotoDrop;

/// <summary>Drops that go wrong, drags that are cut off, and two hands at once, on the shipped meeting point.</summary>
[Collection(ResearchCollection.Name)]
public sealed class PhotoDropEdgeTests : IDisposable
{
    private const string Photo = "UPPERDAM";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own scene,
    /// closed again in Dispose.
    /// </summary>
    private readonly MeetingPointTask _t = new();

    private DropMe Box2 => _t.Scene.Get<DropMe>(MeetingPointTask.Box(2));

    /// <summary>
    /// Three outcomes are kept apart: showing the picture, setting the task's flag and lighting the
    /// frame. Without a reachable task the picture still shows but the flag stays false; without a
    /// frame image both happen but nothing lights up.
    /// </summary>
    [Theory]
    [InlineData("dropPhotos unset", true, "dropPhotos is not set")]
    [InlineData("dropPhotos without the task", true, "has no SubmitActivate")]
    [InlineData("no frame", true, null)]
    [InlineData("a box of another tag", false, null)]
    [InlineData("a photo without a picture", false, null)]
    [InlineData("a photo whose DragMe is off", false, null)]
    public void A_drop_on_the_second_box(string setUp, bool shows, string? warning)
    {
        // Read before the setup is spoiled, as the baseline for the unchanged frame and the still
        // empty box.
        var frame = _t.Frame(2);
        var empty = _t.Shown(2);
        var flagged = setUp is "no frame";
        switch (setUp)
        {
            case "dropPhotos unset": Box2.dropPhotos = null; break;
            case "dropPhotos without the task": Box2.dropPhotos = _t.Scene.Object("PhotoTask/Thanks"); break;
            case "no frame": Box2.containerImage = null; break;
            case "a box of another tag": Box2.GameObject.Tag = "Untagged"; break;
            case "a photo without a picture": _t.Scene.Get<Image>(MeetingPointTask.Photo(Photo)).Sprite = null; break;
            case "a photo whose DragMe is off": _t.Scene.Get<DragMe>(MeetingPointTask.Photo(Photo)).Enabled = false; break;
        }
        var picture = _t.PictureOf(Photo);

        _t.BeginDrag(MeetingPointTask.Photo(Photo), MeetingPointTask.Box(2));
        _t.Scene.MoveMouse(_t.Scene.At(MeetingPointTask.Box(2)));
        // Has to be read while the photo is held over the box, because the frame is back to its
        // own colour after the release.
        var lit = _t.Frame(2) != frame;
        _t.Scene.Press(false);

        Assert.Equal(shows ? picture : empty, _t.Shown(2));
        Assert.Equal(flagged, _t.Task.box2);
        Assert.Equal(frame, _t.Frame(2));
        // A box with another tag still lights up although it refuses the photo. A photo with no
        // picture or with DragMe off lights nothing.
        Assert.Equal(setUp is "dropPhotos unset" or "dropPhotos without the task" or "a box of another tag", lit);
        if (warning is null) Assert.DoesNotContain(_t.Log, m => m.Contains("DropMe", StringComparison.Ordinal));
        else Assert.Contains(_t.Log, m => m.Contains(warning, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("the photo switched off")]
    [InlineData("its DragMe disabled")]
    [InlineData("the photo destroyed")]
    [InlineData("the scene unloaded")]
    public void A_drag_cut_off_leaves_no_copy_behind_and_gives_the_view_back(string cut)
    {
        var s = _t.Scene;
        var photo = s.Object(MeetingPointTask.Photo(Photo));
        _t.BeginDrag(MeetingPointTask.Photo(Photo), MeetingPointTask.Box(1));
        // The reference is kept so the copy can be checked after the cut, even when its whole
        // scene is gone.
        var icon = Assert.Single(_t.Icons());
        var look = s.Get<LookAround>("Tour/Main Camera");
        Assert.False(look.Enabled);
        switch (cut)
        {
            case "the photo switched off": photo.SetActive(false); break;
            case "its DragMe disabled": photo.GetComponent<DragMe>()!.Enabled = false; break;
            case "the photo destroyed": photo.Destroy(); break;
            case "the scene unloaded": s.Host.Scenes.LoadScene("GameMenu"); break;
        }
        // Gives the cut time to take effect, the scene load in particular, since it is only a
        // request until the host runs.
        s.Host.RunFrames(2);
        Assert.True(icon.IsDestroyed);
        // The camera and the boxes went with the scene, so the remaining checks have nothing to
        // look at.
        if (cut == "the scene unloaded") return;
        Assert.True(look.Enabled);

        // Carried on to a box and let go there, the cut-off drag delivers nothing.
        s.MoveMouse(s.At(MeetingPointTask.Box(1)));
        s.Press(false);
        // The box must still show the task's reset image, which is how an empty box looks.
        Assert.Equal(_t.Task.resetImage?.Name, _t.Shown(1)?.Name);
        Assert.False(_t.Task.box1);
    }

    [Fact]
    public void Two_hands_drag_two_photos_at_once_each_with_its_own_copy()
    {
        var s = _t.Scene;
        var events = EventSystem.For(s.Host);
        var eye = Camera.Main(s.Host)!.Transform.Position;
        // Bypasses the mouse and gives the event system a ray from the main camera through the
        // target. The id tells the two pointers apart.
        void Hand(int id, Vector3 at, bool held) => events.Process(id, new Ray(eye, at - eye), held);
        (int Id, string From, string To)[] hands = [(0, MeetingPointTask.Photo("ASHLOCK"), MeetingPointTask.Box(1)), (1, MeetingPointTask.Photo("MILLBROOK"), MeetingPointTask.Box(3))];

        // Hover, press and move are done for both hands before the next stage, so the two drags
        // really overlap instead of following each other.
        foreach (var h in hands) Hand(h.Id, s.At(h.From), false);
        foreach (var h in hands) Hand(h.Id, s.At(h.From), true);
        foreach (var h in hands) Hand(h.Id, Vector3.Lerp(s.At(h.From), s.At(h.To), 0.5f), true);
        Assert.Equal(2, _t.Icons().Count);
        Assert.True(s.Get<LookAround>("Tour/Main Camera").Enabled); // a hand's drag leaves head-look alone
        foreach (var h in hands) Hand(h.Id, s.At(h.To), true);
        Hand(0, s.At(hands[0].To), false);
        // The released copy is counted only after a step, which lets its removal finish.
        s.Host.Step();
        Assert.Single(_t.Icons()); // the other hand still drags its own
        Hand(1, s.At(hands[1].To), false);
        s.Host.Step();
        Assert.Empty(_t.Icons());
        // Each photo must arrive in its own box: if the hands shared drag state, a picture could
        // land in the wrong box or be lost.
        Assert.Equal(_t.PictureOf("ASHLOCK"), _t.Shown(1));
        Assert.Equal(_t.PictureOf("MILLBROOK"), _t.Shown(3));
        Assert.True(_t.Task.box1 && _t.Task.box3 && !_t.Task.box2);
    }

    [Fact]
    public void FindInParents_finds_the_nearest_holder_up_the_hierarchy()
    {
        var s = _t.Scene;
        var label = s.Object(MeetingPointTask.Photo(Photo) + "/Label");
        // The label sits under the photo, which has the DragMe, and further up is the panel with
        // the Canvas, so the search has to climb different distances.
        Assert.Same(s.Get<Canvas>(MeetingPointTask.Panel), DragMe.FindInParents<Canvas>(label));
        Assert.Same(s.Get<DragMe>(MeetingPointTask.Photo(Photo)), DragMe.FindInParents<DragMe>(label));
        // The panel itself holds the SubmitActivate, so the search includes the object it starts
        // from.
        Assert.Same(_t.Task, DragMe.FindInParents<SubmitActivate>(s.Object(MeetingPointTask.Panel)));
        // DropMe is on the boxes, which are not above the label, so climbing ends with null. A
        // null start gives null too, without throwing.
        Assert.Null(DragMe.FindInParents<DropMe>(label));
        Assert.Null(DragMe.FindInParents<Canvas>(null));
    }

    public void Dispose() => _t.Dispose();
}
