/*
 * Reads the hand-built font of TinyFontBuilder and compares glyph numbers, advances, header values
 * and kerning with those the builder wrote. The font is parsed once and shared by the tests, which
 * only read it. A change to a number in the builder has to be matched here.
 */
using FieldTrip.Engine.RichText;

namespace FieldTrip.Engine.Tests.RichText;

public class TrueTypeFontTests
{
    private static readonly TrueTypeFont Tiny = TrueTypeFont.FromBytes(TinyFontBuilder.Build());

    [Theory]
    [InlineData('A', 1, 610)]
    [InlineData('C', 3, 630)]
    [InlineData('a', 6, 640)]   // past the long metrics: the last advance
    [InlineData('b', 5, 640)]
    [InlineData('c', 4, 640)]
    [InlineData('ñ', 7, 640)]
    [InlineData('D', 0, 500)]   // not mapped: the missing-glyph box
    [InlineData(0x1F600, 0, 500)]
    public void Reads_a_format_4_character_map_and_a_short_metrics_table(int codePoint, int glyph, int advance)
    {
        Assert.Equal(glyph, Tiny.GetGlyphIndex(codePoint));
        Assert.Equal(advance, Tiny.GetAdvanceUnits(glyph));
    }

    [Fact]
    public void Reads_the_header_tables_and_kerning()
    {
        Assert.Equal((1000, 800, 200, 100, 8), (Tiny.UnitsPerEm, Tiny.Ascender, Tiny.Descender, Tiny.LineGap, Tiny.GlyphCount));
        Assert.Equal(-50, Tiny.GetKerningUnits(1, 2));
        // Pairs are ordered: B followed by A has no entry.
        Assert.Equal(0, Tiny.GetKerningUnits(2, 1));
        var metrics = new TrueTypeFontMetrics(Tiny);
        // -50 units of 1000 at size 20 give -1.
        Assert.Equal(-1f, metrics.GetKerning('A', 'B', 20f, FontFace.Regular), 5);
        // (800 + 200 + 100) / 1000 * 20 = 22.
        Assert.Equal(22f, metrics.GetVerticalMetrics(20f, FontFace.Regular).LineHeight, 5);
    }
}
