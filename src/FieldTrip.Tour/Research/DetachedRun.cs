namespace FieldTrip.Tour.Research;

/// <summary>A run other than the live one: recovered from the journal, or one record of an upload.</summary>
internal sealed class DetachedRun : IRunIdentity
{
    public string Global { get; set; } = string.Empty;

    public string? ServerName { get; set; }

    public int? LocalNumber { get; set; }

    public bool MapWritten { get; set; }

    public bool DoubtWritten { get; set; }
}
