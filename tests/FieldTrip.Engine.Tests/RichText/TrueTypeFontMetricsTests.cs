/*
 * Checks the font reader and the size-scaling metrics on top of it against a real font, from
 * single numbers up to a laid-out paragraph. Most tests load the regular face, wrap it in
 * TrueTypeFontMetrics and ask for advances, kerning or vertical measures. The layout test passes
 * the same metrics on to RichTextLayout. The last two tests feed the reader bytes that are no font
 * or a damaged one, where InvalidDataException is the only exception allowed out.
 */
using System.Numerics;
using FieldTrip.Engine.RichText;

namespace FieldTrip.Engine.Tests.RichText;

/// <summary>
/// Reads DejaVu Sans, whose values below were read from the file by a separate script. At size
/// 2048 (its units per em) a measure in UI units equals the one in font units.
/// </summary>
public class TrueTypeFontMetricsTests
{
    /// <summary>
    /// Loads the file again at each access, so a test that needs the same font twice keeps it in a
    /// local.
    /// </summary>
    private static TrueTypeFont Regular => TrueTypeFont.Load(TestFonts.Regular!);

    [FontFact]
    public void Reads_the_face_wide_measures()
    {
        var font = Regular;

        Assert.Equal((2048, 1901, 483, 0), (font.UnitsPerEm, font.Ascender, font.Descender, font.LineGap));
        Assert.Equal((40, 90), (font.UnderlinePosition, font.UnderlineThickness));
        Assert.Equal(6253, font.GlyphCount);
        Assert.False(font.IsBold);
        Assert.True(font.HasKerning);
    }

    [FontFact]
    public void Measures_spanish_text_with_the_fonts_own_advances()
    {
        var metrics = new TrueTypeFontMetrics(Regular);
        const string text = "Hola, ¿qué tal? ñ ¡Sí! AV";
        // One advance for each of the 25 characters, spaces included; accented letters are single
        // characters here, so a char can stand for a code point.
        int[] expected = [1540, 1253, 569, 1255, 651, 651, 1087, 1300, 1298, 1260, 651, 803, 1255, 569, 1087, 651, 1298,
            651, 821, 1300, 569, 821, 651, 1401, 1401];

        Assert.Equal(expected.Select(a => (float)a), text.Select(c => metrics.GetAdvance(c, 2048f, FontFace.Regular)));
        // Scaling is units / units per em * size: 1401 / 2048 * 24 is about 16.42.
        Assert.Equal(1401f / 2048f * 24f, metrics.GetAdvance('A', 24f, FontFace.Regular), 4);
    }

    [FontFact]
    public void Reads_kerning_pairs()
    {
        var metrics = new TrueTypeFontMetrics(Regular);

        // Kerning is negative when the second glyph moves towards the first; a pair without an
        // entry, such as "oo", gives 0.
        Assert.Equal(-131f, metrics.GetKerning('A', 'V', 2048f, FontFace.Regular));
        Assert.Equal(-348f, metrics.GetKerning('T', 'o', 2048f, FontFace.Regular));
        Assert.Equal(0f, metrics.GetKerning('o', 'o', 2048f, FontFace.Regular));
    }

    [FontFact]
    public void Finds_code_points_beyond_the_basic_plane()
    {
        var font = Regular;
        var metrics = new TrueTypeFontMetrics(font);

        Assert.Equal(1550f, metrics.GetAdvance(0x10300, 2048f, FontFace.Regular));
        // HasGlyph tells a mapped code point from an unmapped one, which the advance alone cannot,
        // since an unmapped one still has a width.
        Assert.True(font.HasGlyph(0x1F600));
        Assert.False(font.HasGlyph(0x10FFFD));
        Assert.Equal(1229f, metrics.GetAdvance(0x10FFFD, 2048f, FontFace.Regular)); // the missing-glyph box
    }

    [FontFact]
    public void Gives_vertical_measures_at_a_size()
    {
        var m = new TrueTypeFontMetrics(Regular).GetVerticalMetrics(2048f, FontFace.Regular);

        Assert.Equal(new FontVerticalMetrics(1901f, 483f, 0f, 40f, 90f), m);
        // Ascender, descender and line gap added up: 1901 + 483 + 0. The descender counts as a
        // positive distance.
        Assert.Equal(2384f, m.LineHeight);
    }

    [FontFact]
    public void Measures_bold_in_the_bold_face_and_falls_back_to_regular_without_one()
    {
        var regular = Regular;
        var withBold = new TrueTypeFontMetrics(regular, bold: TrueTypeFont.Load(TestFonts.Bold!));
        var withoutBold = new TrueTypeFontMetrics(regular);

        Assert.True(withBold.GetFace(FontFace.Bold).IsBold);
        Assert.True(withBold.GetAdvance('m', 20f, FontFace.Bold) > withBold.GetAdvance('m', 20f, FontFace.Regular));
        // Bold italic is measured in the bold face too, so the two advances must be equal.
        Assert.Equal(withBold.GetAdvance('m', 20f, FontFace.Bold), withBold.GetAdvance('m', 20f, FontFace.BoldItalic));
        Assert.Equal(withoutBold.GetAdvance('m', 20f, FontFace.Regular), withoutBold.GetAdvance('m', 20f, FontFace.Bold));
    }

    [FontFact]
    public void Lays_out_a_narration_line_in_the_real_font()
    {
        var metrics = new TrueTypeFontMetrics(Regular);
        var parsed = RichTextParser.Parse(
            "¿Ves la <link=\"dam\"><u><color=#F36F24>presa</u></color></link>? Guarda el agua del " +
            "<link=\"reservoir\"><i><color=#DEB638>embalse</color></i></link> para el valle entero, AVA.");
        // Size 24 in a width of 300, narrow enough that the sentence has to wrap.
        var layout = RichTextLayout.Create(parsed, metrics, new TextLayoutSettings(24f, 300f));

        Assert.True(layout.Lines.Length > 1);
        foreach (var line in layout.Lines)
            Assert.InRange(line.Width, 1f, 300f);
        // The first baseline lies one scaled ascender below the top: about 22.28.
        Assert.Equal(1901f * 24f / 2048f, layout.Lines[0].Baseline, 3);
        foreach (var area in layout.LinkAreas)
        {
            // The centre of a link's area must lead back to the same link, which ties the areas to
            // the hit test.
            var centre = new Vector2(area.Bounds.X + area.Bounds.Width / 2, area.Bounds.Y + area.Bounds.Height / 2);
            Assert.Equal(area.Id, layout.FindLinkAt(centre));
        }
        // Distinct lets a link have more than one area, as when it wraps, while still checking the
        // order of the links.
        Assert.Equal(["dam", "reservoir"], layout.LinkAreas.ToArray().Select(a => a.Id).Distinct());
        // Kerning pulls the V of "AVA" towards its neighbours.
        var glyphs = layout.Glyphs.ToArray();
        // Searches from the end because "¿Ves" at the start also has a capital V.
        var v = Array.FindLastIndex(glyphs, g => g.CodePoint == 'V');
        Assert.True(glyphs[v].X < glyphs[v - 1].Right);
    }

    [Fact]
    public void Refuses_what_is_not_a_font()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.FromBytes(new byte[100]));
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.FromBytes("not a font at all"u8));
        // TryLoad reports a missing file through its result and an error naming the path, where
        // FromBytes throws.
        Assert.False(TrueTypeFont.TryLoad("/nonexistent/font.ttf", out var font, out var error));
        Assert.Null(font);
        Assert.Contains("/nonexistent/font.ttf", error);
    }

    [FontFact]
    public void A_damaged_font_file_is_refused_or_read_but_never_crashes_the_reader()
    {
        var good = File.ReadAllBytes(TestFonts.Regular!);
        // Cut off after 4000 bytes, the file has lost table data that its directory still points
        // to.
        Assert.Throws<InvalidDataException>(() => TrueTypeFont.FromBytes(good.AsSpan(0, 4000)));

        // The fixed seed repeats the same damage on every run, so a failure can be reproduced.
        var random = new Random(7);
        var bytes = new byte[good.Length];
        // The table directory and the small tables live in the first few kilobytes.
        for (var n = 0; n < 300; n++)
        {
            // Starts from the good bytes again, so damage does not build up from round to round.
            good.CopyTo(bytes, 0);
            // Even rounds hit only the first 600 bytes, odd rounds the whole file.
            for (var k = 0; k < 8; k++)
                bytes[random.Next(n % 2 == 0 ? 600 : bytes.Length)] = (byte)random.Next(256);
            try
            {
                var font = TrueTypeFont.FromBytes(bytes);
                var metrics = new TrueTypeFontMetrics(font);
                // Damage may pass the loading and show only on lookup, so the character map,
                // advances and kerning are used as well.
                metrics.GetAdvance('a', 10f, FontFace.Regular);
                metrics.GetKerning('A', 'V', 10f, FontFace.Regular);
                metrics.GetAdvance(0x1F600, 10f, FontFace.Regular);
            }
            catch (InvalidDataException)
            {
            }
        }
    }
}
