/*
 * Pins down how CSVLoader turns a sheet of keys and language columns into a dictionary for one
 * language. Column feeds text straight into a loader and reads one column, so the tests need no
 * content folder. Several expected values differ from standard CSV, and they record the loader's
 * own reading rules.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

public class CSVLoaderTests
{
    // Each row exercises one reading rule; the expected texts below name the row by its key.
    private const string Sheet =
        "\"Key\",\"en\",\"sp\"\n" +
        "\"plain\",\"Start\",\"Empezar\"\n" +
        "\"commas\",\"Rivers, locks, and dams\",\"Ríos, esclusas y presas\"\n" +
        "\"doubled\",\"Say \"\"hi\"\"\",\"Di \"\"hola\"\"\"\n" +
        "padded,   \"  spaced  \",  \"fin\"\r\n" +
        "short\n" +
        "\n" +
        "onlyen,\"English only\"\n" +
        "\"plain\",\"Second start\",\"Segundo\"\n" +
        "unquoted,bare text,texto suelto";

    /// <summary>
    /// UseText supplies the sheet, so the loader gets null as its first argument. The log is needed
    /// only by tests that look for warnings.
    /// </summary>
    private static Dictionary<string, string> Column(string sheet, string attributeId, EngineLog? log = null)
    {
        var loader = new CSVLoader(null, log);
        loader.UseText(sheet);
        return loader.GetDictionaryValues(attributeId);
    }

    /// <summary>
    /// Quotes are dropped, doubled ones too, so the row "doubled" gives Say hi. In the row "padded"
    /// leading spaces go, even inside the quotes, while trailing ones stay. Its last field keeps
    /// the \r because lines end at \n alone.
    /// </summary>
    [Theory]
    [InlineData("en", "plain", "Start")]
    [InlineData("sp", "plain", "Empezar")]
    [InlineData("en", "commas", "Rivers, locks, and dams")]
    [InlineData("sp", "commas", "Ríos, esclusas y presas")]
    [InlineData("en", "doubled", "Say hi")]
    [InlineData("en", "padded", "spaced  ")]
    [InlineData("sp", "padded", "fin\r")]
    [InlineData("en", "onlyen", "English only")]
    [InlineData("sp", "unquoted", "texto suelto")]
    public void A_column_reads_each_row_by_the_sheet_rules(string column, string key, string expected) =>
        Assert.Equal(expected, Column(Sheet, column)[key]);

    /// <summary>
    /// A row adds a key only if it reaches the requested column: "onlyen" has two fields, so it
    /// exists for en but not for sp.
    /// </summary>
    [Theory]
    [InlineData("en", "short")]
    [InlineData("sp", "short")]
    [InlineData("sp", "onlyen")]
    [InlineData("en", "")]
    [InlineData("en", "Key")]
    public void Short_rows_empty_lines_and_the_header_add_nothing(string column, string key) =>
        Assert.False(Column(Sheet, column).ContainsKey(key));

    [Fact]
    public void The_first_row_of_a_key_wins() =>
        Assert.Equal("Start", Column(Sheet, "en")["plain"]);

    /// <summary>
    /// Matching is by containment, from the left. In the third row "Gen" contains "en" and stands
    /// at index 1, so en reads B although its own column holds C. Containment is also what lets
    /// "sp" match a last header that ends in \r.
    /// </summary>
    [Theory]
    [InlineData("\"Key\",\"en\",\"sp\"", "en", "B")]
    [InlineData("\"Key\",\"en\",\"sp\"", "sp", "C")]
    [InlineData("\"Key\",\"Gen\",\"en\",\"sp\"", "en", "B")]
    [InlineData("\"Key\",\"en\",\"sp\"\r", "sp", "C")]
    [InlineData("\"Key\",\"sp\",\"en\"", "en", "C")]
    public void The_leftmost_header_piece_containing_the_id_picks_the_column(string header, string id, string expected) =>
        Assert.Equal(expected, Column(header + "\nk,B,C,D", id)["k"]);

    /// <summary>
    /// The id is missing from the header, so no column can be chosen; the result is an empty map,
    /// not null or an exception.
    /// </summary>
    [Fact]
    public void A_header_without_the_column_gives_an_empty_map_and_a_warning()
    {
        using var log = new EngineLog();
        var warnings = new List<string>();
        log.MessageReceived += e => warnings.Add(e.Message);
        Assert.Empty(Column("\"Key\",\"en\"\nk,B", "sp", log));
        Assert.Contains(warnings, w => w.Contains("TextScripts(Green)") && w.Contains("\"sp\""));
    }

    [Fact]
    public void A_broken_quote_still_reads_and_the_warning_names_the_line()
    {
        using var log = new EngineLog();
        var warnings = new List<string>();
        log.MessageReceived += e => warnings.Add(e.Message);
        // The third line lacks the closing quote after its key. The good row before it must still
        // be read, and the warning counts lines from 1 with the header included.
        var map = Column("\"Key\",\"en\",\"sp\"\n\"ok\",\"A\",\"B\"\n\"broken,\"A, b\",\"C\"", "en", log);
        Assert.Equal("A", map["ok"]);
        Assert.Contains(warnings, w => w.Contains("TextScripts(Green)") && w.Contains("line 3"));
    }
}
