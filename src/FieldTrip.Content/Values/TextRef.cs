namespace FieldTrip.Content.Values;

/// <summary>A text resource, such as a sheet.</summary>
public sealed record TextRef(string Path) : AssetRef(Path)
{
    public override string ToString() => Path;
}
