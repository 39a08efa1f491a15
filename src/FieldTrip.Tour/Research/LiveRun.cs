/*
 * Forwards each property to RecordID's static members and keeps no state itself, so
 * OfflineFallback handles the live run like a DetachedRun.
 */
namespace FieldTrip.Tour.Research;

/// <summary>The live run: <see cref="RecordID"/>'s class-wide fields.</summary>
internal sealed class LiveRun : IRunIdentity
{
    public static readonly LiveRun Instance = new();

    public string Global { get => RecordID.GLOBAL_RECORD_ID; set => RecordID.GLOBAL_RECORD_ID = value; }

    public string? ServerName { get => RecordID.ServerName; set => RecordID.ServerName = value; }

    /// <summary>
    /// While null, a run-wide offline store takes the next counter number and sets it here for
    /// later records to reuse.
    /// </summary>
    public int? LocalNumber { get => RecordID.LocalNumber; set => RecordID.LocalNumber = value; }

    public bool MapWritten { get => RecordID.MapWritten; set => RecordID.MapWritten = value; }

    public bool DoubtWritten { get => RecordID.DoubtWritten; set => RecordID.DoubtWritten = value; }
}
