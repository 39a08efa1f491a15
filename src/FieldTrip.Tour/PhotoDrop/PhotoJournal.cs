using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.PhotoDrop;

/// <summary>
/// Writes what the photo task's participant did into the run's action journal. The action log
/// (and with it the survey record) has no field for the photo task, so without these lines where
/// each photo went would be kept nowhere; they carry no running number and never reach the record.
/// </summary>
internal static class PhotoJournal
{
    public static void Note(Component from, string note) =>
        ActionJournal.AppendNote(from.Host, note, StationOf(from.GameObject), ClockText.Now(from.Host));

    // The place is the one the scene's action log names, so the lines sort with its entries.
    private static string StationOf(GameObject obj)
    {
        foreach (var root in obj.Scene.RootObjects)
        {
            if (root.GetComponentInChildren<timestamp>(includeInactive: true) is not { } log) continue;
            var names = timestamp.StationNames;
            return log.index >= 0 && log.index < names.Count ? names[log.index] : obj.Scene.Name;
        }
        return obj.Scene.Name;
    }
}
