namespace FieldTrip.Content.Validation;

/// <summary>What a content check gets to look at: the folder and every constant field value placed in its scenes.</summary>
public sealed class ContentCheckContext(ContentFolder folder, IReadOnlyList<string> buildOrder, IReadOnlyList<PlacedField> fields, IReadOnlyList<PlacedObject>? objects = null)
{
    public ContentFolder Folder { get; } = folder;

    public IReadOnlyList<string> BuildOrder { get; } = buildOrder;

    /// <summary>Fields holding plain values (not references to objects), prefab defaults and overrides resolved.</summary>
    public IReadOnlyList<PlacedField> Fields { get; } = fields;

    /// <summary>Every object of every scene, in file order.</summary>
    public IReadOnlyList<PlacedObject> Objects { get; } = objects ?? [];
}
