/*
 * Checks the generated data dictionary both as CSV text and by importing it into the dev server.
 * The first test splits the CSV with its own small parser and compares the rows with the fields
 * RecordFields finds on RedcapSurvey. The second posts the JSON form to a running server, then
 * sends it a record that fits and one that does not. A field added to the record has to appear in
 * both forms.
 */
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research;

public class RedcapDictionaryTests
{
    [Fact]
    public void The_dictionary_has_one_text_row_per_record_field_in_the_records_order()
    {
        var lines = RedcapDictionary.Csv().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Variable / Field Name,Form Name,Section Header,Field Type,Field Label,\"Choices, Calculations, OR Slider Labels\"", lines[0]);
        var rows = lines.Skip(1).Select(Cells).ToArray();
        // Compares order as well as names, so a field that is moved, missing or doubled in the CSV
        // fails here.
        Assert.Equal(RecordFields.Of(typeof(RedcapSurvey)).Select(f => f.Name), rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.Equal((RedcapDictionary.Columns.Length, "field_trip", "text"), (r.Length, r[1], r[3])));
        Assert.All(rows, r => Assert.NotEqual(r[0], r[4])); // every field has a label of its own
        Assert.Equal("integer", rows.Single(r => r[0] == "millbrook_attempt")[7]);
        Assert.Equal("", rows.Single(r => r[0] == "action_type")[7]);
    }

    [Fact]
    public async Task The_dictionary_imports_into_the_dev_server_which_then_takes_the_record_and_refuses_other_fields()
    {
        const string token = "0123456789ABCDEF0123456789ABCDEF";
        await using var server = await FieldTrip.Redcap.RedcapDevServer.StartAsync(new FieldTrip.Redcap.RedcapDevServerOptions(Token: token));
        using var http = new HttpClient();
        async Task<(int Status, string Body)> Post(params (string, string)[] form)
        {
            using var content = new FormUrlEncodedContent(form.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)));
            using var answer = await http.PostAsync(new Uri(server.EndpointUrl), content);
            return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
        }

        // The server answers a metadata import with the number of fields it took, so 32 has to
        // change whenever RedcapSurvey gains or loses a field.
        Assert.Equal((200, "32"), await Post(("token", token), ("content", "metadata"), ("format", "json"), ("data", RedcapDictionary.Json())));
        var exported = await Post(("token", token), ("content", "metadata"), ("format", "json"));
        Assert.Contains("\"field_label\":\"Picture 7 matched to its station (post-test)\"", exported.Body);

        var record = new RedcapSurvey { millbrook_attempt = "2", action_type = "Continue on narration" }.ToJson();
        // The API takes an array of records, hence the brackets around the single object. With
        // forceAutoNumber the server picks the record name itself.
        Assert.Equal(200, (await Post(("token", token), ("content", "record"), ("format", "json"), ("forceAutoNumber", "True"), ("data", "[" + record + "]"))).Status);
        // This record names a field the dictionary lacks, and the refusal must name it too.
        var stranger = (await Post(("token", token), ("content", "record"), ("format", "json"), ("data", "[{\"record_id\":\"1\",\"kayak_attempt\":\"1\"}]")));
        Assert.Equal(400, stranger.Status);
        Assert.Contains("kayak_attempt", stranger.Body);
    }

    // Cells of one CSV line, quotes honoured.
    private static string[] Cells(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            // Inside quotes a doubled quote stands for one, and the extra step skips its second
            // half. This has to be tested before the plain quote, which opens or closes the quoted
            // part. The line "a ""b"", c",d gives two cells: a "b", c and d.
            if (quoted && c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
            else if (c == '"') quoted = !quoted;
            else if (c == ',' && !quoted) { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        // The last cell has no comma after it, so it is added here; a line that ends in a comma
        // thus gets an empty last cell.
        cells.Add(cell.ToString());
        return cells.ToArray();
    }
}
