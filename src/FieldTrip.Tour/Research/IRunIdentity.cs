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

    /// <summary>Whether the map already marks this run's local number as possibly on the server.</summary>
    bool DoubtWritten { get; set; }
}
