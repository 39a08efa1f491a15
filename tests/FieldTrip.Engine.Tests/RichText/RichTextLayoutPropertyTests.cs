/*
 * Builds 2000 random markup strings per font, parses and lays out each one, and runs three checks
 * on the result: glyphs against text, lines against glyphs, and hit tests against both. The same
 * ParsedText and RichTextLayout are reused throughout, so state left over from one case can make a
 * later one fail. The context string carries the case number, markup and box width needed to
 * reproduce a failure.
 */
using System.Text;
using FieldTrip.Engine.RichText;

namespace FieldTrip.Engine.Tests.RichText;

/// <summary>
/// Random narration-like lines in random boxes: whatever the input, the glyphs, lines and link
/// areas agree, so the link found under a glyph is always the glyph's own.
/// </summary>
public class RichTextLayoutPropertyTests
{
    /// <summary>
    /// Pieces are drawn independently, so tags end up unclosed, crossed or closed without an
    /// opener. The 20-letter word is 100 wide in the fixed font's regular style at size 10, so
    /// narrow boxes must break inside it.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "el ", "río ", "dam", "presa", " ", "  ", "\n", "¿", "¡", "ñ", "😀", "supercalifragilistic", "<", ">",
        "<b>", "</b>", "<i>", "</i>", "<u>", "</u>", "<color=#F36F24>", "</color>", "<size=20>", "<size=50%>",
        "</size>", "<link=\"dam\">", "<link=\"river\">", "<link=x>", "</link>", "<bogus>",
    ];

    public static TheoryData<string> Fonts => ["fixed", "dejavu"];

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Glyphs_lines_and_link_areas_agree(string font)
    {
        // Without a DejaVu file the second case still runs, on fixed metrics with the default bold
        // advance.
        IFontMetrics metrics = font == "fixed" ? new FixedAdvanceMetrics(boldAdvance: 0.6f)
            : TestFonts.Regular is { } path ? new TrueTypeFontMetrics(TrueTypeFont.Load(path)) : new FixedAdvanceMetrics();
        var exact = metrics is FixedAdvanceMetrics;
        // The seed is the length of the font name, 5 or 6, so each case repeats the same sequence
        // on every run.
        var random = new Random(font.Length);
        var parsed = new ParsedText();
        var layout = new RichTextLayout();
        var markup = new StringBuilder();

        for (var n = 0; n < 2000; n++)
        {
            markup.Clear();
            for (var k = random.Next(30); k > 0; k--)
                markup.Append(Pieces[random.Next(Pieces.Length)]);
            // About one case in four gets width 0, which CheckLines treats as no limit.
            var box = random.Next(4) == 0 ? 0f : random.Next(5, 200);
            var alignment = (TextAlignment)random.Next(3);
            RichTextParser.Parse(markup.ToString(), parsed);
            layout.Update(parsed, metrics, new TextLayoutSettings(10f, box, alignment));

            var context = $"case {n}: \"{markup}\" in {box}";
            CheckGlyphsCoverTheText(parsed, layout, context);
            CheckLines(layout, box, context);
            CheckHits(parsed, layout, exact, context);
        }
    }

    /// <summary>
    /// Walks text and glyphs side by side. Any code unit skipped between glyphs, or left after the
    /// last one, must be a line break, so no other character can lose its glyph.
    /// </summary>
    private static void CheckGlyphsCoverTheText(ParsedText parsed, RichTextLayout layout, string context)
    {
        var text = parsed.TextSpan;
        var at = 0;
        foreach (var glyph in layout.Glyphs)
        {
            while (at < glyph.CharIndex)
            {
                Assert.True(text[at] is '\n' or '\r', $"{context}: no glyph for {at}");
                at++;
            }
            // IsSurrogatePair looks at the next code unit too and returns false at the end of the
            // string, so a lone half counts as length 1.
            Assert.Equal(char.IsSurrogatePair(text[at..].ToString(), 0) ? 2 : 1, glyph.CharLength);
            at += glyph.CharLength;
        }
        for (; at < text.Length; at++)
            Assert.True(text[at] is '\n' or '\r', $"{context}: no glyph for {at}");
    }

    /// <summary>
    /// Lines must tile the glyphs in order, without gaps or overlaps, and stack so that each top
    /// equals the sum of the heights above it.
    /// </summary>
    private static void CheckLines(RichTextLayout layout, float box, string context)
    {
        var glyphs = layout.Glyphs;
        var nextGlyph = 0;
        var top = 0f;
        foreach (var line in layout.Lines)
        {
            Assert.Equal(nextGlyph, line.FirstGlyph);
            Assert.Equal(top, line.Top, 3);
            nextGlyph += line.GlyphCount;
            top += line.Height;
            // A wrapped line fits, unless it holds a single glyph wider than the box.
            var content = 0;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                if (glyphs[g].CodePoint != ' ') content++;
            if (box > 0f && content > 1)
                Assert.True(line.Width <= box + 0.01f, $"{context}: line of {line.Width}");
        }
        Assert.Equal(glyphs.Length, nextGlyph);
    }

    private static void CheckHits(ParsedText parsed, RichTextLayout layout, bool exact, string context)
    {
        var glyphs = layout.Glyphs;
        foreach (var line in layout.Lines)
        {
            // Spaces at the end of a line lie outside the link areas, even when the markup puts
            // them inside a link.
            var contentEnd = line.FirstGlyph + line.GlyphCount;
            while (contentEnd > line.FirstGlyph && glyphs[contentEnd - 1].CodePoint == ' ') contentEnd--;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = glyphs[g];
                // A glyph without width has no area that a point could hit.
                if (glyph.Advance <= 0f) continue;
                // Aiming at the middle of the glyph keeps the point off the edges it shares with
                // its neighbours.
                var x = glyph.X + glyph.Advance / 2;
                var y = line.Top + line.Height / 2;
                if (exact) Assert.Equal(glyph.CharIndex, layout.FindCharacterAt(x, y));
                var link = parsed.Runs[glyph.RunIndex].Style.LinkIndex;
                var expected = link < 0 || g >= contentEnd ? null : parsed.Links[link].Id;
                // With a real font just the expected hits are checked. A point that should find no
                // link is tested with fixed metrics alone.
                if (expected != null || exact)
                    Assert.True(expected == layout.FindLinkAt(x, y), $"{context}: glyph {g} should hit {expected ?? "nothing"}");
            }
        }
    }
}
