namespace FieldTrip.Engine.Rendering;

/// <summary>A picture: where its pixels come from and its native size in pixels.</summary>
public sealed class Sprite(string name, int width, int height, string? texturePath = null)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The image file the Desktop loads, relative to the content folder; null for a plain colour.</summary>
    public string? TexturePath { get; } = texturePath;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
