/*
 * Checks what the parser makes of markup: the visible text, the styled runs over it and the extent
 * of each link. Expected runs are written in the bracket notation of RunNotation.Describe, and
 * AssertRunsTile checks the run positions, which that notation does not show. Other tests parse
 * repeatedly into one ParsedText, to show that old content is replaced and that an unchanged line
 * costs no allocation. A last test feeds in random characters.
 */
using FieldTrip.Engine.RichText;

namespace FieldTrip.Engine.Tests.RichText;

public class RichTextParserTests
{
    /// <summary>
    /// Each row holds the markup, its visible text and its runs. A styled run reads [style]text[/]
    /// and plain text stands bare; colour is listed before link whichever tag is outermost. Tag
    /// names ignore case. A three-digit colour doubles its digits, so #F80 becomes #FF8800, and a
    /// size of 150% becomes 1.5em. A tag that is not recognised stays in the visible text, and so
    /// does a closer with nothing to close.
    /// </summary>
    [Theory]
    // Nothing, or nothing to parse.
    [InlineData("", "", "")]
    [InlineData("plain words", "plain words", "plain words")]
    [InlineData("<", "<", "<")]
    [InlineData(">", ">", ">")]
    [InlineData("a < b > c", "a < b > c", "a < b > c")]
    [InlineData("a <b c", "a <b c", "a <b c")]
    [InlineData("<<b>x</b>", "<x", "<[b]x[/]")]
    [InlineData("<>", "<>", "<>")]
    // The tags narration and log lines use.
    [InlineData("The <link=\"dam\"><u><color=#FF8000>dam</color></u></link> holds water.",
        "The dam holds water.", "The [color=#FF8000 u link=dam]dam[/] holds water.")]
    [InlineData("<link=\"dam\"><u><color=#F36F24>dam</u></color></link>", "dam", "[color=#F36F24 u link=dam]dam[/]")]
    [InlineData("<link=\"dam\"><i><color=#DEB638>dam</color></i></link>", "dam", "[color=#DEB638 i link=dam]dam[/]")]
    [InlineData("<color=red>Text field is not initialized.</color>", "Text field is not initialized.",
        "[color=#FF0000]Text field is not initialized.[/]")]
    [InlineData("<color=#00FF00><link=\"dam\">dam</link></color>", "dam", "[color=#00FF00 link=dam]dam[/]")]
    // Each tag and its forms.
    [InlineData("<b>bold</b> text", "bold text", "[b]bold[/] text")]
    [InlineData("<i>x</i><u>y</u>", "xy", "[i]x[/][u]y[/]")]
    [InlineData("<B>x</b>", "x", "[b]x[/]")]
    [InlineData("<color=#FF000080>a</color>", "a", "[color=#FF000080]a[/]")]
    [InlineData("<color=\"#00FF00\">a</color>", "a", "[color=#00FF00]a[/]")]
    [InlineData("<color=#F80>a</color>", "a", "[color=#FF8800]a[/]")]
    [InlineData("<color=Orange>a</color><color=grey>b</color>", "ab", "[color=#FF8000]a[/][color=#808080]b[/]")]
    [InlineData("<link=dam>dam</link>", "dam", "[link=dam]dam[/]")]
    [InlineData("<link='río'>río</link>", "río", "[link=río]río[/]")]
    [InlineData("<size=20>a</size>b", "ab", "[size=20]a[/]b")]
    [InlineData("<size=150%>a</size>", "a", "[size=1.5em]a[/]")]
    [InlineData("<size=0.5em>a</size>", "a", "[size=0.5em]a[/]")]
    // Nesting.
    [InlineData("<b>a<i>b</i>c</b>", "abc", "[b]a[/][i b]b[/][b]c[/]")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "abc", "[color=#FF0000]a[/][color=#0000FF]b[/][color=#FF0000]c[/]")]
    [InlineData("<b><b>a</b>b</b>c", "abc", "[b]ab[/]c")]
    [InlineData("<link=a>x<link=b>y</link>z</link>", "xyz", "[link=a]x[/][link=b]y[/][link=a]z[/]")]
    // Badly nested: a closer pops its own kind, wherever it is in the stack.
    [InlineData("<b>a<i>b</b>c</i>d", "abcd", "[b]a[/][i b]b[/][i]c[/]d")]
    [InlineData("<u><color=#F36F24>dam</u> rest</color>", "dam rest", "[color=#F36F24 u]dam[/][color=#F36F24] rest[/]")]
    [InlineData("x</b>y", "x</b>y", "x</b>y")]
    [InlineData("<i>a</b>b</i>", "a</b>b", "[i]a</b>b[/]")]
    // Unclosed tags run to the end.
    [InlineData("<u>open", "open", "[u]open[/]")]
    [InlineData("<link=\"dam\">dam and more", "dam and more", "[link=dam]dam and more[/]")]
    // Unknown and broken tags stay as text.
    [InlineData("<sprite=3>x<br>", "<sprite=3>x<br>", "<sprite=3>x<br>")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x</color>", "<color=nonsense>x</color>")]
    [InlineData("<color=#12>x", "<color=#12>x", "<color=#12>x")]
    [InlineData("<color=>x", "<color=>x", "<color=>x")]
    [InlineData("<link>x</link>", "<link>x</link>", "<link>x</link>")]
    [InlineData("<link=\"dam>x", "<link=\"dam>x", "<link=\"dam>x")]
    [InlineData("<size=big>a", "<size=big>a", "<size=big>a")]
    [InlineData("<size=-4>a", "<size=-4>a", "<size=-4>a")]
    [InlineData("<u=1>a", "<u=1>a", "<u=1>a")]
    [InlineData("< b>a", "< b>a", "< b>a")]
    [InlineData("</color=red>", "</color=red>", "</color=red>")]
    public void Parses_markup_into_visible_text_and_runs(string markup, string visible, string runs)
    {
        var parsed = RichTextParser.Parse(markup);

        Assert.Equal(visible, parsed.Text);
        // Neighbouring text of equal style forms one run. In "<b><b>a</b>b</b>c" the first closer
        // removes just the inner bold, so "ab" comes out as a single bold run.
        Assert.Equal(runs, RunNotation.Describe(parsed));
        AssertRunsTile(parsed);
    }

    /// <summary>
    /// Lengths follow string.Length: an accented letter counts one and an emoji two, so "a😀b" is 4.
    /// Tags add nothing.
    /// </summary>
    [Theory]
    [InlineData("ñáéíóú¿¡", 8)]
    [InlineData("¿Dónde está la <b>presa</b>? ¡Mañana!", 30)]
    [InlineData("a😀b", 4)]
    [InlineData("<u>😀</u>", 2)]
    public void Counts_visible_text_in_utf16_code_units(string markup, int length)
    {
        var parsed = RichTextParser.Parse(markup);

        Assert.Equal(length, parsed.Length);
        Assert.Equal(length, parsed.Text.Length);
    }

    [Fact]
    public void A_link_knows_its_identifier_and_extent()
    {
        // "See the " is 8 long, so "dam" covers 8 to 10 and index 11 is already outside. "river"
        // starts at 16 and its 9 characters end before 25. An index outside the text gives null
        // instead of throwing.
        var parsed = RichTextParser.Parse("See the <link=\"dam\"><u>dam</u></link> and <link=\"river\">the river</link>.");

        Assert.Equal([new TextLink("dam", 8, 3), new TextLink("river", 16, 9)], parsed.Links.ToArray());
        Assert.Equal("dam", parsed.LinkIdAt(8));
        Assert.Equal("dam", parsed.LinkIdAt(10));
        Assert.Null(parsed.LinkIdAt(11));
        Assert.Equal("river", parsed.LinkIdAt(24));
        Assert.Null(parsed.LinkIdAt(25));
        Assert.Null(parsed.LinkIdAt(-1));
        Assert.Null(parsed.LinkIdAt(999));
    }

    [Fact]
    public void An_unclosed_link_runs_to_the_end()
    {
        // The link starts after "a " at 2 and takes the remaining 3 characters.
        var parsed = RichTextParser.Parse("a <link=x>bcd");

        Assert.Equal(new TextLink("x", 2, 3), parsed.Links[0]);
    }

    [Fact]
    public void Parsing_again_into_the_same_result_replaces_it()
    {
        // The second line is shorter than the first, so characters or runs left over from the
        // first would show.
        var parsed = new ParsedText();
        RichTextParser.Parse("<b>first line, longer</b>", parsed);
        RichTextParser.Parse("<i>second</i>", parsed);

        Assert.Equal("second", parsed.Text);
        Assert.Equal("[i]second[/]", RunNotation.Describe(parsed));
        Assert.Empty(parsed.Links.ToArray());
    }

    [Fact]
    public void Re_parsing_a_steady_line_allocates_nothing_and_keeps_the_same_strings()
    {
        // The first link closes its underline before its colour, so crossed tags are part of what
        // must run without allocating.
        const string line = "The <link=\"dam\"><u><color=#F36F24>dam</u></color></link> holds <b>water</b> for the " +
                            "<link=\"valley\"><i><color=#DEB638>valley</color></i></link>. <size=120%>¿Sí?</size>";
        var parsed = new ParsedText();
        RichTextParser.Parse(line, parsed);
        // Text and the link id are read before counting, so a string made on first reading is not
        // charged to the loop. They also serve as the references compared at the end.
        var text = parsed.Text;
        var id = parsed.Links[0].Id;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            RichTextParser.Parse(line, parsed);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Assert.Same compares references: an unchanged line must keep its string objects, not
        // just produce equal ones.
        Assert.Same(text, parsed.Text);
        Assert.Same(id, parsed.Links[0].Id);
    }

    [Fact]
    public void Malformed_markup_never_throws_and_runs_always_tile_the_text()
    {
        // Brackets, quotes and the letters of b, i, u and color make half-formed tags likely.
        // Characters are drawn one code unit at a time, so the emoji can also turn up as a lone
        // half.
        const string alphabet = "<>/=\"'#%abcilnorsuzABF08 .\n😀ñ";
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var random = new Random(20240607);
        var parsed = new ParsedText();
        var chars = new char[64];
        for (var n = 0; n < 20_000; n++)
        {
            // Lengths run from 0 to 63, so empty markup is covered too.
            var length = random.Next(chars.Length);
            for (var i = 0; i < length; i++)
                chars[i] = alphabet[random.Next(alphabet.Length)];
            var markup = chars.AsSpan(0, length);

            RichTextParser.Parse(markup, parsed);

            AssertRunsTile(parsed);
            // Parsing drops recognised tags and keeps the rest as it is, so the visible text
            // cannot be longer than the markup.
            Assert.True(parsed.Length <= length);
            foreach (var link in parsed.Links)
                Assert.InRange(link.End, link.Start, parsed.Length);
        }
    }

    /// <summary>
    /// Runs must start at 0, follow one another without gaps, hold at least one character and end
    /// with the text. Neighbours must differ in style, or they should have been merged. Empty text
    /// passes only with no runs, since a run of length 0 is refused.
    /// </summary>
    private static void AssertRunsTile(ParsedText parsed)
    {
        var at = 0;
        var runs = parsed.Runs;
        for (var i = 0; i < runs.Length; i++)
        {
            Assert.Equal(at, runs[i].Start);
            Assert.True(runs[i].Length > 0);
            if (i > 0) Assert.NotEqual(runs[i - 1].Style, runs[i].Style);
            at = runs[i].End;
        }
        Assert.Equal(parsed.Length, at);
    }
}
