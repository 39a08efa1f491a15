namespace FieldTrip.Engine.RichText;

/// <summary>
/// One placed glyph: a code point (two UTF-16 units for a surrogate pair) at a pen position on
/// its line's baseline. Spaces are glyphs too; line breaks are not.
/// </summary>
public struct LayoutGlyph
{
    /// <summary>Pen position of the glyph's left edge, kerning included.</summary>
    public float X { get; internal set; }
    /// <summary>The baseline the glyph sits on.</summary>
    public float Y { get; internal set; }
    public float Advance { get; internal set; }
    /// <summary>Resolved size in UI units, the em height to draw the glyph at.</summary>
    public float Size { get; internal set; }
    public int CodePoint { get; internal set; }
    /// <summary>Index of the glyph's first UTF-16 unit in the visible text.</summary>
    public int CharIndex { get; internal set; }
    /// <summary>1, or 2 for a surrogate pair.</summary>
    public int CharLength { get; internal set; }
    /// <summary>Index into <see cref="ParsedText.Runs"/>: the glyph's style.</summary>
    public int RunIndex { get; internal set; }
    public int Line { get; internal set; }

    public readonly float Right => X + Advance;
}
