namespace FieldTrip.Content.Values;

/// <summary>A picture shown on a UI element.</summary>
public sealed record SpriteRef(string Path) : AssetRef(Path)
{
    public override string ToString() => Path;
}
