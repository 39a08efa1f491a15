namespace FieldTrip.Content.Validation;

/// <summary>What a content check gets to look at: the folder and every constant field value placed in its scenes.</summary>
public sealed class ContentCheckContext(ContentFolder folder, IReadOnlyList<string> buildOrder, IReadOnlyList<PlacedField> fields, IReadOnlyList<PlacedObject>? objects = null, IReadOnlyList<PlacedConnection>? connections = null)
{
    public ContentFolder Folder { get; } = folder;

    public IReadOnlyList<string> BuildOrder { get; } = buildOrder;

    /// <summary>
    /// Fields as written, prefab defaults and overrides resolved: plain values, a <see cref="PlacedReference"/>
    /// for one object, <see cref="PlacedReferences"/> for a list of them, <see cref="PlacedRecords"/> for a list of records,
    /// and a list of plain values as an <c>IReadOnlyList&lt;object?&gt;</c>.
    /// </summary>
    public IReadOnlyList<PlacedField> Fields { get; } = fields;

    /// <summary>Every object of every scene, in file order.</summary>
    public IReadOnlyList<PlacedObject> Objects { get; } = objects ?? [];

    /// <summary>Every connection of every scene, its prefabs' included.</summary>
    public IReadOnlyList<PlacedConnection> Connections { get; } = connections ?? [];
}
