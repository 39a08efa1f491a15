namespace FieldTrip.Engine.Resources;

/// <summary>
/// Marks a text field that names a file the content must hold (a panorama, a movie), so that the
/// content check finds a missing one at its line, as it does for fields typed as files.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class AssetPathAttribute(AssetFolder folder, string kind) : Attribute
{
    /// <summary>The folder a relative name is read from.</summary>
    public AssetFolder Folder { get; } = folder;

    /// <summary>What the file is, for messages: "picture", "movie".</summary>
    public string Kind { get; } = kind;
}
