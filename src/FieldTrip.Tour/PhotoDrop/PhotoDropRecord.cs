using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.PhotoDrop;

/// <summary>
/// Bound to the photo task's submit control: journals the photo each box holds as it is
/// submitted, the answer a researcher reads (the drops before it show how the participant got there).
/// </summary>
public sealed class PhotoDropRecord : Component
{
    public SubmitActivate? task;

    public void Submitted()
    {
        if (task is null)
        {
            Host.Log.Warning($"PhotoDropRecord on {GameObject.Path}: task is not set; the submitted photos are not journaled.");
            return;
        }
        var boxes = task.Placed.Select((photo, i) => $"box{i + 1} {photo ?? "(empty)"}");
        PhotoJournal.Note(this, "Submit the photos: " + string.Join(", ", boxes));
    }
}
