namespace FieldTrip.Engine.RichText;

/// <summary>
/// One line of a layout. Its band, from <see cref="Top"/> down to <see cref="Top"/> +
/// <see cref="Height"/>, reaches the next line's top, so every point between the first line's
/// top and the last line's bottom falls in exactly one band.
/// </summary>
public readonly record struct LayoutLine(
    int FirstGlyph,
    int GlyphCount,
    int CharStart,
    int CharLength,
    float X,
    float Width,
    float Top,
    float Height,
    float Baseline,
    float Ascent,
    float Descent)
{
    /// <summary>The line's extent: its aligned content (trailing spaces left out) over its band.</summary>
    public LayoutRect Bounds => new(X, Top, Width, Height);
}
