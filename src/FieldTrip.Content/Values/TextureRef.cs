namespace FieldTrip.Content.Values;

/// <summary>A picture wrapped on a mesh, such as a panorama.</summary>
public sealed record TextureRef(string Path) : AssetRef(Path)
{
    public override string ToString() => Path;
}
