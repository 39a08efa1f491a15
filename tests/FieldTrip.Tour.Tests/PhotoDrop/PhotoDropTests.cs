/*
 * Drives the photo task of the shipped scene with simulated mouse input and checks what the boxes
 * show, whether Submit can be used and which notes reach the journal. Both tests work through a
 * MeetingPointTask, which holds the scene and offers drags, the pictures shown in the boxes and
 * the journal notes. The first test stops in the middle of a drag to inspect the floating copy,
 * and the second empties the boxes and fills them again. After a drag the host is stepped before
 * Submit is read.
 */
using System.Numerics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Tour.Navigation;
using FieldTrip.Tour.PhotoDrop;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.Tests.Research;

namespace FieldTrip.Tour.Tests.PhotoDrop;

/// <summary>The meeting point's photo task dragged with the mouse through the shipped scene.</summary>
[Collection(ResearchCollection.Name)]
public sealed class PhotoDropTests : IDisposable
{
    private static readonly Color Yellow = new(1f, 0.9215686f, 0.0156863f, 1f);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so neither test starts with photos
    /// the other one placed.
    /// </summary>
    private readonly MeetingPointTask _t = new();

    [Fact]
    public void Three_photos_dragged_into_the_three_boxes_show_there_open_submit_and_are_journaled_beside_the_action_log()
    {
        var s = _t.Scene;
        var camera = Camera.Main(s.Host)!.Transform;
        Assert.True(s.Get<LookAround>("Tour/Main Camera").Enabled); // head-look is on once the narration closed
        // The frame colour, view direction and action count are taken before the drag, because the
        // later checks compare against them. ActionCount is static, so it is compared with its
        // earlier value and not with zero.
        var frame = _t.Frame(1);
        var view = camera.Forward;
        var actions = timestamp.ActionCount;

        // BeginDrag leaves the button down, so the checks up to Press(false) see a drag still in
        // progress.
        _t.BeginDrag(MeetingPointTask.Photo("UPPERDAM"), MeetingPointTask.Box(1));
        var icon = Assert.Single(_t.Icons());
        Assert.Equal(s.Object(MeetingPointTask.Panel).Transform.ChildCount - 1, icon.Transform.GetSiblingIndex()); // drawn above the panel
        Assert.Equal(_t.PictureOf("UPPERDAM"), icon.GetComponent<Engine.UI.Image>()!.Sprite);
        s.MoveMouse(s.At(MeetingPointTask.Box(1)));
        Assert.True(Vector3.Distance(s.At(MeetingPointTask.Box(1)), icon.Transform.Position) < 0.01f, "the copy does not follow the pointer");
        Assert.Equal(Yellow, _t.Frame(1));
        // For unit vectors a dot product above 0.99999 allows a turn of about a quarter of a
        // degree, enough for rounding but not for head-look following the mouse.
        Assert.True(Vector3.Dot(view, camera.Forward) > 0.99999f, "the drag turned the view too");
        s.Press(false);
        // The frame colour and the box picture are checked right after the release, while the
        // floating copy is checked only after a host step.
        Assert.Equal(frame, _t.Frame(1));
        Assert.Equal(_t.PictureOf("UPPERDAM"), _t.Shown(1));
        s.Host.Step();
        Assert.Empty(_t.Icons());
        Assert.True(s.Get<LookAround>("Tour/Main Camera").Enabled);
        Assert.True(s.Object(MeetingPointTask.Photo("UPPERDAM")).Transform.Position == s.At(MeetingPointTask.Photo("UPPERDAM"))); // the photo stays

        _t.Drag(MeetingPointTask.Photo("MILLBROOK"), MeetingPointTask.Box(2));
        s.Host.Step();
        Assert.False(_t.Submit.Interactable); // two of three
        _t.Drag(MeetingPointTask.Photo("KEELHAVEN"), MeetingPointTask.Box(3));
        s.Host.Step();
        Assert.True(_t.Submit.Interactable);
        // Drops are written to the journal as notes and must not count as actions, so the count
        // still equals the one read before the first drag.
        Assert.Equal(actions, timestamp.ActionCount); // the record's action log is as it was

        s.Click(MeetingPointTask.Panel + "/Submit");
        Assert.False(s.Object(MeetingPointTask.Panel).ActiveSelf);
        Assert.True(s.Object("PhotoTask/Thanks").ActiveSelf);
        // The whole list is compared, so order matters and an extra note would fail. Notes start
        // with "-" where the action log's own entries have a running number.
        Assert.Equal(
        [
            "-\tDrop the photo UPPERDAM in box1\tMeeting point",
            "-\tDrop the photo MILLBROOK in box2\tMeeting point",
            "-\tDrop the photo KEELHAVEN in box3\tMeeting point",
            "-\tSubmit the photos: box1 UPPERDAM, box2 MILLBROOK, box3 KEELHAVEN\tMeeting point",
        ], _t.JournalNotes());
    }

    [Fact]
    public void Start_again_empties_every_box_and_submit_waits_for_all_three_again()
    {
        var s = _t.Scene;
        var empty = _t.Shown(1);
        _t.Drag(MeetingPointTask.Photo("STONEFORD"), MeetingPointTask.Box(2));
        s.Host.Step();
        Assert.False(_t.Submit.Interactable); // the second box alone does not open it: the scene sets the first and third false
        _t.Drag(MeetingPointTask.Photo("ASHLOCK"), MeetingPointTask.Box(1));
        _t.Drag(MeetingPointTask.Photo("LIMEKILN"), MeetingPointTask.Box(3));
        // Box 3 gets two photos in a row: LIMEKILN goes in first, then RIDGECUT, and the box must
        // show RIDGECUT.
        _t.Drag(MeetingPointTask.Photo("RIDGECUT"), MeetingPointTask.Box(3)); // a second photo replaces the first
        s.Host.Step();
        Assert.Equal(_t.PictureOf("RIDGECUT"), _t.Shown(3));
        Assert.True(_t.Submit.Interactable);

        s.Click(MeetingPointTask.Panel + "/Reset");
        // After the reset the boxes are compared with resetImage itself; the picture seen before
        // any drop is matched to it by name.
        Assert.All([1, 2, 3], n => Assert.Equal(_t.Task.resetImage, _t.Shown(n)));
        Assert.Equal(empty?.Name, _t.Task.resetImage?.Name);
        Assert.False(_t.Submit.Interactable);
        // Filling boxes 2 and 1 again must leave Submit closed. If the reset had cleared the
        // pictures but kept the flag of box 3, Submit would open here with two photos.
        _t.Drag(MeetingPointTask.Photo("STONEFORD"), MeetingPointTask.Box(2));
        _t.Drag(MeetingPointTask.Photo("ASHLOCK"), MeetingPointTask.Box(1));
        s.Host.Step();
        Assert.False(_t.Submit.Interactable);
        _t.Drag(MeetingPointTask.Photo("FURNACEHILL"), MeetingPointTask.Box(3));
        s.Host.Step();
        Assert.True(_t.Submit.Interactable);
        Assert.Contains("-\tEmpty the photo boxes\tMeeting point", _t.JournalNotes());
    }

    public void Dispose() => _t.Dispose();
}
