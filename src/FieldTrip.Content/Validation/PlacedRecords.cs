namespace FieldTrip.Content.Validation;

/// <summary>
/// A list of small records (<c>[{menuPanel: Journal, waitTime: 90}]</c>) as a scene wrote it: per
/// item, the fields written, each a constant, null, or a <see cref="PlacedReference"/>; a field
/// left out is absent from its item.
/// </summary>
public sealed record PlacedRecords(IReadOnlyList<IReadOnlyDictionary<string, object?>> Items);
