namespace FieldTrip.Engine.RichText;

/// <summary>
/// Metrics of a font family read from its TrueType files: a regular face and, when the family
/// has them, bold, italic and bold-italic faces. A missing face is answered by the nearest one
/// present (bold-italic by bold, then italic), and a code point missing from a face by the
/// regular face, the way a renderer falls back.
/// </summary>
public sealed class TrueTypeFontMetrics : IFontMetrics
{
    private readonly TrueTypeFont[] _faces = new TrueTypeFont[4];

    public TrueTypeFontMetrics(TrueTypeFont regular, TrueTypeFont? bold = null, TrueTypeFont? italic = null,
        TrueTypeFont? boldItalic = null)
    {
        Regular = regular;
        _faces[(int)FontFace.Regular] = regular;
        _faces[(int)FontFace.Bold] = bold ?? regular;
        _faces[(int)FontFace.Italic] = italic ?? regular;
        _faces[(int)FontFace.BoldItalic] = boldItalic ?? bold ?? italic ?? regular;
    }

    public TrueTypeFont Regular { get; }

    /// <summary>Loads a family from its files; the optional faces may be null or absent on disk.</summary>
    public static TrueTypeFontMetrics Load(string regularPath, string? boldPath = null, string? italicPath = null,
        string? boldItalicPath = null)
    {
        static TrueTypeFont? Optional(string? path) => path != null && File.Exists(path) ? TrueTypeFont.Load(path) : null;
        return new TrueTypeFontMetrics(TrueTypeFont.Load(regularPath), Optional(boldPath), Optional(italicPath),
            Optional(boldItalicPath));
    }

    /// <summary>The face that measures <paramref name="face"/>.</summary>
    public TrueTypeFont GetFace(FontFace face) => _faces[(int)face & 3];

    public float GetAdvance(int codePoint, float size, FontFace face)
    {
        var font = Resolve(codePoint, face, out var glyph);
        return font.GetAdvanceUnits(glyph) * size / font.UnitsPerEm;
    }

    public float GetKerning(int left, int right, float size, FontFace face)
    {
        var font = GetFace(face);
        if (!font.HasKerning) return 0f;
        int l = font.GetGlyphIndex(left), r = font.GetGlyphIndex(right);
        if (l == 0 || r == 0) return 0f;
        var units = font.GetKerningUnits(l, r);
        return units == 0 ? 0f : units * size / font.UnitsPerEm;
    }

    public FontVerticalMetrics GetVerticalMetrics(float size, FontFace face)
    {
        var font = GetFace(face);
        var scale = size / font.UnitsPerEm;
        return new FontVerticalMetrics(font.Ascender * scale, font.Descender * scale, font.LineGap * scale,
            font.UnderlinePosition * scale, font.UnderlineThickness * scale);
    }

    private TrueTypeFont Resolve(int codePoint, FontFace face, out int glyph)
    {
        var font = GetFace(face);
        glyph = font.GetGlyphIndex(codePoint);
        if (glyph != 0 || ReferenceEquals(font, Regular)) return font;
        var fallback = Regular.GetGlyphIndex(codePoint);
        if (fallback == 0) return font;
        glyph = fallback;
        return Regular;
    }
}
