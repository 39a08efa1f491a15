namespace FieldTrip.Content.Validation;

/// <summary>
/// A list of references as a scene wrote it, for checks that compare lists (a content array and
/// the placeholders that stand for it): the path of each item, null where the item is empty.
/// </summary>
public sealed record PlacedReferences(IReadOnlyList<string?> Paths);
