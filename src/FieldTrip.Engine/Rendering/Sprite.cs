namespace FieldTrip.Engine.Rendering;

/// <summary>A picture: where its pixels come from, its native size in pixels and its slicing border.</summary>
public sealed class Sprite(string name, int width, int height, string? texturePath = null, SpriteBorder border = default)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>The image file the Desktop loads, relative to the content folder; null for a plain colour.</summary>
    public string? TexturePath { get; } = texturePath;

    /// <summary>Left, bottom, right and top in pixels of the picture; none unless the content gives one.</summary>
    public SpriteBorder Border { get; } = border;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public override string ToString() => Border.IsNone ? $"{Name} ({Width}x{Height})" : $"{Name} ({Width}x{Height}, border {Border})";
}
