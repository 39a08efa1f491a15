namespace FieldTrip.Tour.Research;

/// <summary>How a send ended.</summary>
public enum SendOutcome
{
    InProgress,

    /// <summary>The server imported the record.</summary>
    Imported,

    /// <summary>The record is on disk in the offline data file.</summary>
    StoredOffline,

    /// <summary>Neither: the offline files could not be written; the record waits in memory for the next submission.</summary>
    NotStored,
}
