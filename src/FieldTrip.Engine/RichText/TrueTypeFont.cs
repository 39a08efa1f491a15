using static FieldTrip.Engine.RichText.SfntTables;

namespace FieldTrip.Engine.RichText;

/// <summary>
/// The measures of one TrueType or OpenType face, read from the font file's head, hhea, maxp,
/// hmtx, cmap (formats 4 and 12), post and kern tables. Only what layout needs is kept: the
/// glyph outlines are for the renderer to read. Kerning comes from the kern table alone.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly ushort[] _advances;
    private readonly CharacterMap _characters;
    private readonly KerningTable _kerning;

    private TrueTypeFont(ReadOnlySpan<byte> font)
    {
        var tables = new SfntTables(font);

        var head = tables.Require(font, "head", 54);
        if (U32(head, 12) != 0x5F0F3CF5) throw new InvalidDataException("The head table has the wrong magic number.");
        UnitsPerEm = U16(head, 18);
        if (UnitsPerEm is < 16 or > 16384) throw new InvalidDataException($"Units per em {UnitsPerEm} is out of range.");
        var macStyle = U16(head, 44);
        IsBold = (macStyle & 1) != 0;
        IsItalic = (macStyle & 2) != 0;

        var hhea = tables.Require(font, "hhea", 36);
        Ascender = I16(hhea, 4);
        Descender = -I16(hhea, 6);
        LineGap = Math.Max((short)0, I16(hhea, 8));
        var longMetrics = U16(hhea, 34);

        GlyphCount = U16(tables.Require(font, "maxp", 6), 4);
        if (GlyphCount == 0) throw new InvalidDataException("The font has no glyphs.");
        if (longMetrics == 0 || longMetrics > GlyphCount) throw new InvalidDataException("The hhea table's metric count is out of range.");

        var hmtx = tables.Require(font, "hmtx", longMetrics * 4);
        _advances = new ushort[GlyphCount];
        for (var g = 0; g < GlyphCount; g++)
            _advances[g] = U16(hmtx, Math.Min(g, longMetrics - 1) * 4);

        var post = tables.Find(font, "post");
        if (post.Length >= 12)
        {
            // The post table gives the top of the stroke, negative below the baseline.
            UnderlinePosition = -I16(post, 8);
            UnderlineThickness = Math.Max((short)1, I16(post, 10));
        }
        else
        {
            UnderlinePosition = UnitsPerEm / 10;
            UnderlineThickness = Math.Max(1, UnitsPerEm / 20);
        }

        _characters = CharacterMap.Read(tables.Require(font, "cmap", 4), GlyphCount);
        _kerning = KerningTable.Read(tables.Find(font, "kern"), GlyphCount);
    }

    public int UnitsPerEm { get; }
    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascender { get; }
    /// <summary>Depth below the baseline, in font units (positive).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    /// <summary>Distance from the baseline down to the top of the underline, in font units.</summary>
    public int UnderlinePosition { get; }
    public int UnderlineThickness { get; }
    public int GlyphCount { get; }
    public bool IsBold { get; }
    public bool IsItalic { get; }
    public bool HasKerning => !_kerning.IsEmpty;

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static TrueTypeFont Load(string path) => FromBytes(File.ReadAllBytes(path));

    /// <summary>Reads a font file, or gives the reason it could not.</summary>
    public static bool TryLoad(string path, out TrueTypeFont? font, out string? error)
    {
        try
        {
            font = Load(path);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            font = null;
            error = $"{path}: {e.Message}";
            return false;
        }
    }

    public static TrueTypeFont FromBytes(ReadOnlySpan<byte> data)
    {
        try
        {
            return new TrueTypeFont(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("The font file is truncated or a table offset points outside it.");
        }
    }

    /// <summary>The glyph for a code point, 0 (the missing-glyph box) when the font has none.</summary>
    public int GetGlyphIndex(int codePoint) => _characters.Find(codePoint);

    public bool HasGlyph(int codePoint) => GetGlyphIndex(codePoint) != 0;

    public int GetAdvanceUnits(int glyph) => (uint)glyph < (uint)_advances.Length ? _advances[glyph] : 0;

    public int GetKerningUnits(int leftGlyph, int rightGlyph) => _kerning.Find(leftGlyph, rightGlyph);
}
