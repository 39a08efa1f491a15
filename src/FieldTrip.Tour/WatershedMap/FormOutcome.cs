namespace FieldTrip.Tour.WatershedMap;

/// <summary>How a post of a map survey response ended.</summary>
public enum FormOutcome
{
    InProgress,

    /// <summary>The service answered 2xx.</summary>
    Delivered,

    /// <summary>The response is on disk in the form offline file, for the resend.</summary>
    StoredOffline,

    /// <summary>Neither: the offline file could not be written; the response waits in memory for the next post or the quit.</summary>
    NotStored,
}
