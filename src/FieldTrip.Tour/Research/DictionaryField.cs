namespace FieldTrip.Tour.Research;

/// <summary>One field of the REDCap data dictionary: its name, label, note, validation, and when the trip sends it.</summary>
public sealed record DictionaryField(string Name, string Label, string Note, string Validation, string Sent);
