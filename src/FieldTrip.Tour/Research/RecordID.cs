namespace FieldTrip.Tour.Research;

/// <summary>
/// The record that every submission of this run writes to. <see cref="GLOBAL_RECORD_ID"/> is what
/// the forms read; the two names behind it keep apart a name the server gave from a number the
/// device handed out, which must never be sent as if the server had given it.
/// </summary>
public static class RecordID
{
    public static string GLOBAL_RECORD_ID = string.Empty;

    /// <summary>The server's name for this run's record, once an import answer or an offline-mode answer gave it.</summary>
    public static string? ServerName { get; internal set; }

    /// <summary>The local number under which this run's records are kept offline, once one was handed out.</summary>
    public static int? LocalNumber { get; internal set; }

    /// <summary>Whether the local-to-server pairing of this run is already in the map file.</summary>
    internal static bool MapWritten { get; set; }

    internal static bool DoubtWritten { get; set; }

    /// <summary>Identifies this run in the pending-sends journal, so a crash recovery keeps a run's records together.</summary>
    public static string RunId { get; internal set; } = NewRunId();

    /// <summary>Forgets the run: a new process, or a test.</summary>
    public static void ResetRun()
    {
        GLOBAL_RECORD_ID = string.Empty;
        ServerName = null;
        LocalNumber = null;
        MapWritten = false;
        DoubtWritten = false;
        RunId = NewRunId();
    }

    private static string NewRunId() => Guid.NewGuid().ToString("N");
}
