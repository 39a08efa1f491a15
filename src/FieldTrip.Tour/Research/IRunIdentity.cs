namespace FieldTrip.Tour.Research;

/// <summary>
/// Which record a run's submissions belong to: the name the server gave it, the local number its
/// offline lines carry, or both. The live run keeps it in <see cref="RecordID"/>; crash recovery
/// and the upload keep one per run they handle.
/// </summary>
internal interface IRunIdentity
{
    string Global { get; set; }

    string? ServerName { get; set; }

    int? LocalNumber { get; set; }

    bool MapWritten { get; set; }
}

/// <summary>The live run: <see cref="RecordID"/>'s class-wide fields.</summary>
internal sealed class LiveRun : IRunIdentity
{
    public static readonly LiveRun Instance = new();

    public string Global { get => RecordID.GLOBAL_RECORD_ID; set => RecordID.GLOBAL_RECORD_ID = value; }

    public string? ServerName { get => RecordID.ServerName; set => RecordID.ServerName = value; }

    public int? LocalNumber { get => RecordID.LocalNumber; set => RecordID.LocalNumber = value; }

    public bool MapWritten { get => RecordID.MapWritten; set => RecordID.MapWritten = value; }
}

/// <summary>A run other than the live one: recovered from the journal, or one record of an upload.</summary>
internal sealed class DetachedRun : IRunIdentity
{
    public string Global { get; set; } = string.Empty;

    public string? ServerName { get; set; }

    public int? LocalNumber { get; set; }

    public bool MapWritten { get; set; }
}
