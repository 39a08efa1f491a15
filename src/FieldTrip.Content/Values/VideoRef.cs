/*
 * Carries a movie's path as an asset reference that prints as the bare path.
 */
namespace FieldTrip.Content.Values;

/// <summary>A movie file.</summary>
public sealed record VideoRef(string Path) : AssetRef(Path)
{
    public override string ToString() => Path;
}
