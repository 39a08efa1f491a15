/*
 * Types a path as a sound, which selects the file endings accepted.
 */
namespace FieldTrip.Content.Values;

/// <summary>A sound file.</summary>
public sealed record AudioRef(string Path) : AssetRef(Path)
{
    public override string ToString() => Path;
}
