namespace FieldTrip.Content.Validation;

/// <summary>
/// A reference to one object as a scene wrote it, and the full path of the object it reached
/// (null when it dangles, which loading already reports), so checks can tell two spellings of one object apart from two objects.
/// </summary>
public sealed record PlacedReference(string Path, string? Target);
