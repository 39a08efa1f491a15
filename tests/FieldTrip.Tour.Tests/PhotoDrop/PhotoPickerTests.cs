/*
 * Places photos without a drag, by pressing a photo and then a box, first with the keyboard and
 * then with mouse clicks. PhotoPicker keeps the chosen photo between the two presses and shows it
 * with a mark, which the keyboard test follows through choosing, placing and putting back. Results
 * are read through the same MeetingPointTask helpers as for a drag, so both ways must end in the
 * same pictures and notes.
 */
using FieldTrip.Engine.Input;
using FieldTrip.Tour.PhotoDrop;
using FieldTrip.Tour.Tests.Research;

namespace FieldTrip.Tour.Tests.PhotoDrop;

/// <summary>The photo task without dragging: the keyboard (the gamepad's D-pad and A are the same keys) and two clicks.</summary>
[Collection(ResearchCollection.Name)]
public sealed class PhotoPickerTests : IDisposable
{
    private readonly MeetingPointTask _t = new();

    /// <summary>
    /// The mark is looked up afresh on each use, so its current parent and visibility are what the
    /// test sees.
    /// </summary>
    private Engine.Objects.GameObject Mark => _t.Scene.Get<PhotoPicker>(MeetingPointTask.Panel).chosenMark!;

    [Fact]
    public void With_keys_alone_a_participant_places_three_photos_and_submits()
    {
        _t.FocusOn(MeetingPointTask.Photo("UPPERDAM"));
        _t.Tap(Key.Enter);
        Assert.True(Mark.ActiveInHierarchy);
        // The mark becomes a child of the chosen photo, so its parent tells which photo is chosen.
        Assert.Equal(_t.Scene.Object(MeetingPointTask.Photo("UPPERDAM")).Transform, Mark.Transform.Parent);
        _t.FocusOn(MeetingPointTask.Box(1), Key.Right);
        _t.Tap(Key.Space);
        Assert.Equal(_t.PictureOf("UPPERDAM"), _t.Shown(1));
        // Placing a photo ends the choice, so the next box pressed has nothing to receive.
        Assert.False(Mark.ActiveInHierarchy);

        // A box pressed with no photo chosen stays as it is; a photo pressed twice is put back.
        _t.FocusOn(MeetingPointTask.Box(2), Key.Down);
        _t.Tap(Key.Enter);
        Assert.Equal(_t.Task.resetImage?.Name, _t.Shown(2)?.Name);
        _t.FocusOn(MeetingPointTask.Photo("MILLBROOK"));
        _t.Tap(Key.Enter);
        _t.Tap(Key.Enter);
        Assert.False(Mark.ActiveInHierarchy);
        // Third press on the same photo: the first chose it, the second put it back, and this one
        // chooses it again so that box 2 can receive it.
        _t.Tap(Key.Enter);
        _t.FocusOn(MeetingPointTask.Box(2));
        _t.Tap(Key.Enter);
        _t.FocusOn(MeetingPointTask.Photo("KEELHAVEN"));
        _t.Tap(Key.Enter);
        _t.FocusOn(MeetingPointTask.Box(3));
        _t.Tap(Key.Enter);
        Assert.Equal(_t.PictureOf("MILLBROOK"), _t.Shown(2));
        Assert.Equal(_t.PictureOf("KEELHAVEN"), _t.Shown(3));

        _t.FocusOn(MeetingPointTask.Panel + "/Submit"); // focus lands on it only once it is available
        _t.Tap(Key.Enter);
        Assert.True(_t.Scene.Object("PhotoTask/Thanks").ActiveSelf);
        Assert.Contains("-\tSubmit the photos: box1 UPPERDAM, box2 MILLBROOK, box3 KEELHAVEN\tMeeting point", _t.JournalNotes());
    }

    [Fact]
    public void Two_clicks_place_a_photo_for_a_participant_who_cannot_drag()
    {
        _t.Scene.Click(MeetingPointTask.Photo("RIDGECUT"));
        _t.Scene.Click(MeetingPointTask.Box(3));
        Assert.Equal(_t.PictureOf("RIDGECUT"), _t.Shown(3));
        Assert.True(_t.Task.box3);
        // The list holds one note, worded as for a drag, so choosing the photo writes nothing by
        // itself.
        Assert.Equal(["-\tDrop the photo RIDGECUT in box3\tMeeting point"], _t.JournalNotes());
    }

    public void Dispose() => _t.Dispose();
}
