/*
 * Pins the exact numbers of a layout: line breaks, alignment, baselines, link areas, underlines
 * and hit tests. Most tests call Lay, which parses the markup and lays it out at size 10, and
 * compare the result with positions worked out by hand from the fixed advance. LineTexts cuts the
 * source text by each line's character range, so a wrong break reads as a misplaced bar. The
 * allocation test drives the parser and layout directly, because it has to reuse their result
 * objects.
 */
using System.Numerics;
using FieldTrip.Engine.RichText;

namespace FieldTrip.Engine.Tests.RichText;

/// <summary>
/// Layouts with a fixed-advance font: at size 10 every glyph is 5 wide, lines are 10 high with
/// the baseline 8 below their top, so positions read as plain numbers.
/// </summary>
public class RichTextLayoutTests
{
    private static readonly FixedAdvanceMetrics Metrics = new();

    /// <summary>
    /// The default box of 1000 has room for 200 regular glyphs, so the short texts here wrap only
    /// when a test passes a narrower box.
    /// </summary>
    private static RichTextLayout Lay(string markup, float boxWidth = 1000f, TextAlignment alignment = TextAlignment.Left,
        bool wrap = true, float lineSpacing = 1f, IFontMetrics? metrics = null) =>
        RichTextLayout.Create(RichTextParser.Parse(markup), metrics ?? Metrics,
            new TextLayoutSettings(10f, boxWidth, alignment, wrap, lineSpacing));

    /// <summary>The visible text of each line, trailing spaces included, joined by "|".</summary>
    private static string LineTexts(RichTextLayout layout) =>
        string.Join('|', layout.Lines.ToArray().Select(l => layout.Source!.Text.Substring(l.CharStart, l.CharLength)));

    /// <summary>
    /// A trailing space does not count against the box. "aaa bbb" is 7 glyphs or 35 wide, so it
    /// fits a box of 35 with its space hanging over, while at 30 "bbb" moves down. A word longer
    /// than the box is cut where it fills up: 20 takes four letters. A no-break space offers no
    /// break, and a final line break opens an empty last line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 40f, true, "aaa bbb |ccc")]
    [InlineData("aaa bbb ccc", 35f, true, "aaa bbb |ccc")]
    [InlineData("aaa bbb ccc", 30f, true, "aaa |bbb |ccc")]
    [InlineData("aaa bbb ccc", 1000f, true, "aaa bbb ccc")]
    [InlineData("aaa bbb ccc", 20f, false, "aaa bbb ccc")]
    [InlineData("abcdefghij", 20f, true, "abcd|efgh|ij")]
    [InlineData("ab abcdefghij", 20f, true, "ab |abcd|efgh|ij")]
    [InlineData("a\nb", 1000f, true, "a|b")]
    [InlineData("a\r\nb", 1000f, true, "a|b")]
    [InlineData("a\n", 1000f, true, "a|")]
    [InlineData("\n\n", 1000f, true, "||")]
    [InlineData("one two\nthree four", 45f, true, "one two|three |four")]
    [InlineData("a    b", 15f, true, "a    |b")]
    [InlineData("no\u00A0break here", 40f, true, "no\u00A0break |here")]
    [InlineData("<b>aa</b> <i>bb</i> cc", 30f, true, "aa bb |cc")]
    public void Breaks_lines_at_spaces_explicit_breaks_and_inside_over_long_words(string markup, float box, bool wrap,
        string lines)
    {
        var layout = Lay(markup, box, wrap: wrap);

        Assert.Equal(lines, LineTexts(layout));
        // With wrapping off a line may be wider than its box, as with 55 in a box of 20.
        if (wrap)
            foreach (var line in layout.Lines)
                Assert.True(line.Width <= box, $"a line of width {line.Width} in a box of {box}");
    }

    [Fact]
    public void Places_glyphs_on_the_baseline_one_advance_apart()
    {
        var layout = Lay("ab\ncd");

        // The line break at index 2 gets no glyph, so CharIndex jumps from 1 to 3. The second
        // baseline is the line's top, 10, plus 8.
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal([0f, 5f, 0f, 5f], glyphs.Select(g => g.X));
        Assert.Equal([8f, 8f, 18f, 18f], glyphs.Select(g => g.Y));
        Assert.Equal([0, 1, 3, 4], glyphs.Select(g => g.CharIndex));
        Assert.Equal([0, 0, 1, 1], glyphs.Select(g => g.Line));
        Assert.Equal(10f, layout.Width);
        Assert.Equal(20f, layout.Height);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f, 0f)]
    [InlineData(TextAlignment.Center, 17.5f, 15f)]
    [InlineData(TextAlignment.Right, 35f, 30f)]
    public void Aligns_each_line_in_the_box_without_its_trailing_spaces(TextAlignment alignment, float firstX, float secondX)
    {
        // The lines are 10 and 15 wide in a box of 45, so centring puts them at (45 - 10) / 2 =
        // 17.5 and (45 - 15) / 2 = 15, and right alignment at 35 and 30. Counting the two trailing
        // spaces would shift the first line.
        var layout = Lay("ab  \ncde", 45f, alignment);

        var lines = layout.Lines.ToArray();
        Assert.Equal([10f, 15f], lines.Select(l => l.Width));
        Assert.Equal([firstX, secondX], lines.Select(l => l.X));
        Assert.Equal(firstX, layout.Glyphs[0].X);
        // Glyphs 0 to 3 are "ab" and its two spaces, so glyph 4 is the "c" that starts the second
        // line.
        Assert.Equal(secondX, layout.Glyphs[4].X);
    }

    [Fact]
    public void Centres_against_the_widest_line_when_the_box_is_unbounded()
    {
        // An infinite box has no middle, so the widest line, 20, takes its place: (20 - 10) / 2 =
        // 5.
        var layout = Lay("ab\nabcd", float.PositiveInfinity, TextAlignment.Center);

        Assert.Equal([5f, 0f], layout.Lines.ToArray().Select(l => l.X));
    }

    [Fact]
    public void A_larger_size_mid_line_makes_that_line_taller()
    {
        // The tallest glyph sets the height and baseline for its whole line: size 20 gives 20 and
        // 16, and the smaller "a" and "c" sit on that same baseline. The large "b" advances 10, so
        // "c" starts at 15.
        var layout = Lay("a<size=20>b</size>c\nd");

        var lines = layout.Lines.ToArray();
        Assert.Equal(20f, lines[0].Height);
        Assert.Equal(16f, lines[0].Baseline);
        Assert.Equal(20f, lines[1].Top);
        Assert.Equal(10f, lines[1].Height);
        Assert.Equal([0f, 5f, 15f], layout.Glyphs[..3].ToArray().Select(g => g.X));
        Assert.Equal(20f, layout.Glyphs[1].Size);
        Assert.All(layout.Glyphs[..3].ToArray(), g => Assert.Equal(16f, g.Y));
    }

    [Fact]
    public void Line_spacing_multiplies_the_distance_between_lines()
    {
        // Each line takes 10 × 1.5 = 15, the last one included, so the total is 45 and not 40.
        var layout = Lay("a\nb\nc", lineSpacing: 1.5f);

        Assert.Equal([0f, 15f, 30f], layout.Lines.ToArray().Select(l => l.Top));
        Assert.Equal(45f, layout.Height);
    }

    [Fact]
    public void Bold_glyphs_take_the_bold_advance()
    {
        // A bold glyph advances 0.7 × 10 = 7, so "b" at 5 puts "c" at 12 and "d" at 19.
        var layout = Lay("a<b>bc</b>d", metrics: new FixedAdvanceMetrics(boldAdvance: 0.7f));

        Assert.Equal([0f, 5f, 12f, 19f], layout.Glyphs.ToArray().Select(g => g.X));
    }

    [Fact]
    public void An_emoji_is_one_glyph_over_two_code_units()
    {
        // The emoji takes code units 1 and 2 but one advance of 5, so "b" has index 3 and sits at
        // 10. A hit on the emoji returns the index of its first code unit.
        var layout = Lay("a😀b");

        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(3, glyphs.Length);
        Assert.Equal(0x1F600, glyphs[1].CodePoint);
        Assert.Equal((1, 2), (glyphs[1].CharIndex, glyphs[1].CharLength));
        Assert.Equal(3, glyphs[2].CharIndex);
        Assert.Equal(10f, glyphs[2].X);
        Assert.Equal(1, layout.FindCharacterAt(new Vector2(7f, 5f)));
    }

    [Fact]
    public void A_lone_surrogate_is_shown_as_a_replacement_character()
    {
        // The first half of a surrogate pair with no second half after it still gets a glyph, and
        // the "b" behind it must not be swallowed.
        var layout = Lay("a\uD83Db");

        Assert.Equal(['a', 0xFFFD, 'b'], layout.Glyphs.ToArray().Select(g => g.CodePoint));
    }

    [Fact]
    public void Spanish_accents_are_one_glyph_and_one_code_unit_each()
    {
        // The count of 19 depends on the accented letters being stored as single characters in
        // this literal. Separate combining accents would add code units.
        var layout = Lay("¿Mañana? ¡Sí! áéíóú");

        Assert.Equal(19, layout.Source!.Length);
        Assert.Equal(19, layout.Glyphs.Length);
        Assert.Equal(Enumerable.Range(0, 19), layout.Glyphs.ToArray().Select(g => g.CharIndex));
    }

    [Fact]
    public void Empty_text_has_no_lines()
    {
        // Empty text gives no line at all, unlike a lone line break, so the lookups must cope with
        // having nothing to search.
        var layout = Lay("");

        Assert.Empty(layout.Lines.ToArray());
        Assert.Equal(0f, layout.Height);
        Assert.Null(layout.FindLinkAt(Vector2.Zero));
        Assert.Equal(-1, layout.FindCharacterAt(Vector2.Zero));
    }

    [Fact]
    public void A_narration_term_gets_a_link_area_and_an_underline_in_its_colour()
    {
        // "The " is four glyphs, so the link starts at 20 and is 15 wide. The underline lies 1
        // below the baseline at 8 and takes its colour from the run, even though the colour tag
        // sits inside the underline tag.
        var layout = Lay("The <link=\"dam\"><u><color=#FF8000>dam</color></u></link> holds water.");

        var area = Assert.Single(layout.LinkAreas.ToArray());
        Assert.Equal(("dam", 0, new LayoutRect(20f, 0f, 15f, 10f)), (area.Id, area.Line, area.Bounds));
        var underline = Assert.Single(layout.Underlines.ToArray());
        Assert.Equal(new LayoutRect(20f, 9f, 15f, 0.5f), underline.Bounds);
        Assert.Equal(new TextColor(0xFF, 0x80, 0x00), layout.Source!.Runs[underline.RunIndex].Style.Color);
    }

    [Theory]
    // "Look at the " then "<big river>" wrapped: "big " ends line 0, "river" starts line 1.
    [InlineData(62f, 5f, "river")]   // "big" on the first line
    [InlineData(72f, 5f, "river")]   // still "big"
    [InlineData(2f, 15f, "river")]   // "river" on the second line
    [InlineData(24f, 15f, "river")]  // its last letter
    [InlineData(26f, 15f, null)]     // the space after it
    [InlineData(57f, 5f, null)]      // the space before "big"
    [InlineData(77f, 5f, null)]      // the space hanging after "big" at the line end
    [InlineData(62f, -1f, null)]     // above the text
    [InlineData(62f, 25f, null)]     // below the text
    public void A_link_wrapped_over_two_lines_is_found_on_both(float x, float y, string? id)
    {
        // A box of 80 holds 16 glyphs, exactly "Look at the big ". The link therefore covers 60 to
        // 75 on the first line and 0 to 25 on the second, and the space at the wrap belongs to
        // neither area.
        var layout = Lay("Look at the <link=\"river\"><u>big river</u></link> now.", 80f);

        Assert.Equal("Look at the big |river now.", LineTexts(layout));
        Assert.Equal(id, layout.FindLinkAt(new Vector2(x, y)));
    }

    [Fact]
    public void A_wrapped_link_has_one_area_and_one_underline_per_line()
    {
        var layout = Lay("Look at the <link=\"river\"><u>big river</u></link> now.", 80f);

        Assert.Equal([new LayoutRect(60f, 0f, 15f, 10f), new LayoutRect(0f, 10f, 25f, 10f)],
            layout.LinkAreas.ToArray().Select(a => a.Bounds));
        // Underlines stop where the link areas do, so the hanging space is not underlined. The
        // second one lies at 10 + 9 = 19.
        Assert.Equal([new LayoutRect(60f, 9f, 15f, 0.5f), new LayoutRect(0f, 19f, 25f, 0.5f)],
            layout.Underlines.ToArray().Select(u => u.Bounds));
    }

    [Fact]
    public void Neighbouring_links_are_told_apart_at_their_common_edge()
    {
        // An area includes its left edge but not its right one, so x = 10 belongs to "b" and x =
        // 20 to nothing.
        var layout = Lay("<link=a>ab</link><link=b>cd</link>");

        Assert.Equal("a", layout.FindLinkAt(9.99f, 5f));
        Assert.Equal("b", layout.FindLinkAt(10f, 5f));
        Assert.Null(layout.FindLinkAt(20f, 5f));
    }

    [Fact]
    public void A_link_inside_a_link_wins_over_the_outer_one()
    {
        // The three glyphs span 0 to 5, 5 to 10 and 10 to 15. The third point shows that the outer
        // link resumes once the inner one closes.
        var layout = Lay("<link=a>x<link=b>y</link>z</link>");

        Assert.Equal(new[] { "a", "b", "a" }, new[] { layout.FindLinkAt(2f, 5f), layout.FindLinkAt(7f, 5f), layout.FindLinkAt(12f, 5f) });
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(4.9f, 9.9f, 0)]
    [InlineData(5f, 5f, 1)]
    [InlineData(12f, 5f, 2)]     // the space
    [InlineData(2f, 15f, 4)]     // second line, after the line break at 3
    [InlineData(12f, 15f, -1)]   // past the end of the second line
    [InlineData(-1f, 5f, -1)]
    [InlineData(2f, 25f, -1)]
    public void Finds_the_character_under_a_point(float x, float y, int index)
    {
        // Unlike a link area, a character hit includes the trailing space: x = 12 on the first
        // line finds index 2. The second line ends at 10, so the same x misses there.
        var layout = Lay("ab \ncd");

        Assert.Equal(index, layout.FindCharacterAt(new Vector2(x, y)));
    }

    [Fact]
    public void Laying_out_a_steady_line_again_allocates_nothing()
    {
        const string line = "The <link=\"dam\"><u><color=#F36F24>dam</u></color></link> holds water for the " +
                            "<link=\"valley\"><i><color=#DEB638>valley</color></i></link> and its 😀 farms.";
        var parsed = new ParsedText();
        var layout = new RichTextLayout();
        var settings = new TextLayoutSettings(10f, 120f, TextAlignment.Center);
        // This first round lets the buffers grow and the strings be created before counting
        // starts, so the loop measures repeated work alone.
        RichTextParser.Parse(line, parsed);
        layout.Update(parsed, Metrics, settings);

        // The counter belongs to the current thread, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            RichTextParser.Parse(line, parsed);
            layout.Update(parsed, Metrics, settings);
            layout.FindLinkAt(new Vector2(30f, 5f));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
