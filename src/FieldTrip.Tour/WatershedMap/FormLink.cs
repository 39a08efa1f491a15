namespace FieldTrip.Tour.WatershedMap;

/// <summary>A line of the link file.</summary>
public sealed record FormLink(string SessionId, string RecordId, FormKind Kind, string Time, string ResponseId);
