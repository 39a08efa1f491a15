/*
 * Pins how NarrationSheet.Read turns semicolon-separated text into a lookup table and an ordered
 * key list, and how EndsSequence recognises a closing key. The parsing tests share one sheet of
 * awkward rows, while the warning test brings its own. Reported text is remembered from one read
 * to the next, so the warning test clears that memory first and the class takes its turn in the
 * shared-state collection.
 */
using FieldTrip.Engine.Logging;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.Tests.Localization;

[Collection(SharedStateCollection.Name)]
public class NarrationSheetTests
{
    /// <summary>
    /// Quotes do not protect a semicolon: the "q" row splits into two fields of one quote character
    /// each, and a lone quote has no pair to lose. The header is read as an ordinary row.
    /// </summary>
    private const string Sheet =
        "Key;English;Spanish\n" +
        "\"a\";\"First line\";\"Primera línea\"\r\n" +
        "\"b\";  \"  padded  \"  ;\"\"\"doubly\"\"\";extra;fields\n" +
        "a;unquoted key;clave sin comillas\n" +
        "\"two\";fields only\n" +
        "\n" +
        "\"q\";\";\"\n" +
        "\"a\";Again;Otra vez\n" +
        "\"endE\";Last;Última";

    [Theory]
    [InlineData("Key", "English", "Spanish")]
    [InlineData("\"a\"", "Again", "Otra vez")]
    [InlineData("\"b\"", "  padded  ", "\"\"doubly\"\"")]
    [InlineData("a", "unquoted key", "clave sin comillas")]
    [InlineData("\"q\"", "\"", "\"")]
    [InlineData("\"endE\"", "Last", "Última")]
    public void Rows_are_trimmed_texts_lose_one_pair_of_quotes_and_keys_keep_theirs(string key, string english, string spanish)
    {
        // A repeated key keeps its last texts in the table, so quoted "a" gives Again, while the
        // unquoted a is a separate key.
        var (table, _) = NarrationSheet.Read(Sheet);
        Assert.Equal([english, spanish], table[key]);
    }

    [Fact]
    public void The_key_list_holds_every_row_in_order_with_repeats_and_skips_short_rows()
    {
        var (table, keys) = NarrationSheet.Read(Sheet);
        Assert.Equal(["Key", "\"a\"", "\"b\"", "a", "\"q\"", "\"a\"", "\"endE\""], keys);
        Assert.False(table.ContainsKey("\"two\""));
        Assert.False(table.ContainsKey(""));
    }

    [Theory]
    [InlineData("\"station_3E\"", true)]
    [InlineData("station_3E", false)]
    [InlineData("\"station_3e\"", false)]
    [InlineData("\"E\"", true)]
    [InlineData(null, false)]
    public void A_closing_E_and_quote_ends_a_sequence(string? key, bool ends) =>
        Assert.Equal(ends, NarrationSheet.EndsSequence(key));

    [Fact]
    public void Faulty_rows_are_reported_once_with_their_line()
    {
        NarrationSheet.ForgetReportedText();
        using var log = new EngineLog();
        var warnings = new List<string>();
        log.MessageReceived += e => warnings.Add(e.Message);
        const string sheet = "\"ok\";A;B\n\"broken\";\"Open quote;Cerrada\"\n\"short\";x\n";
        NarrationSheet.Read(sheet, log);
        NarrationSheet.Read(sheet, log);
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"DialogueSheet\" line 2"));
        Assert.Contains(warnings, w => w.Contains("\"DialogueSheet\" line 3"));
    }
}
