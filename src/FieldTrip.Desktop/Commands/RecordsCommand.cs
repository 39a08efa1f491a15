/*
 * Exports records over REDCap's HTTP interface and writes them as CSV or as console tables.
 * RunAsync takes the endpoint from the settings, or starts the app's own server on the local
 * database, so both cases go through the same ExportAsync request. The returned rows are filtered,
 * joined with the map survey answers from the link file, and then passed to Csv or Show, which
 * both take their column order from Columns. A server started here lives only for the call and is
 * disposed on every way out.
 */
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FieldTrip.Engine.Hosting;
using FieldTrip.Redcap;
using FieldTrip.Tour.Research;
using Spectre.Console;

namespace FieldTrip.Desktop.Commands;

/// <summary>
/// <c>fieldtrip records [--csv FILE] [--record N]</c>: the records of the configured REDCap
/// project, or of the app's own server when none is configured, through REDCap's record export,
/// as a table per record or as CSV (the survey record's fields first, in its order). The map survey
/// responses the link file ties to a record come after its fields (the record itself has no session).
/// </summary>
public static class RecordsCommand
{
    /// <summary>0 with the records written; 1 when the server could not be asked or refused; 2 for a bad option.</summary>
    public static async Task<int> RunAsync(string? csvFile, string? record, TextWriter output, TextWriter errors, HostPaths? paths = null, CancellationToken cancel = default)
    {
        paths ??= HostPaths.FromEnvironment();
        var settings = ResearchSettings.Load(paths.ConfigDir);
        // Stays null when an endpoint is configured; the finally block uses that to tell whether
        // there is a server to stop.
        RedcapDevServer? embedded = null;
        try
        {
            string endpoint, token;
            if (settings.API_PATH is { } configured)
            {
                if (settings.API_TOKEN is null)
                {
                    errors.WriteLine("fieldtrip records: API_PATH is set but API_TOKEN is not; the export needs the project's token.");
                    return 2;
                }
                (endpoint, token) = (configured, settings.API_TOKEN);
            }
            else
            {
                var db = Path.Combine(paths.DataDir, "redcap-dev.sqlite");
                // Checked before the server is started, so that asking for records on a fresh
                // machine reports that there are none.
                if (!File.Exists(db))
                {
                    errors.WriteLine($"fieldtrip records: no REDCap endpoint is configured and the app's own server has no records yet ({db}).");
                    return 1;
                }
                // A new token for this run only: the server is started with it and the export
                // sends it back, so the two must be the same value.
                token = RandomNumberGenerator.GetHexString(32, lowercase: false);
                embedded = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(0, token, db), cancel).ConfigureAwait(false);
                endpoint = embedded.EndpointUrl;
            }

            // A null list means failure and comes with a problem text; an empty list is a
            // successful export with nothing in it.
            var (records, problem) = await ExportAsync(endpoint, token, record, settings.Timeout, cancel).ConfigureAwait(false);
            if (records is null)
            {
                // The endpoint and token never reach the screen: error texts name host and port.
                errors.WriteLine("fieldtrip records: the export failed: " + settings.Scrub(problem));
                return 1;
            }
            // The request already names the record, but the answer is narrowed here too, so other
            // rows a server sends back are dropped. The match is exact: asking for "7" does not
            // keep "07", and a row without a record_id goes as well.
            if (record is not null) records = records.Where(r => r.GetValueOrDefault("record_id") == record).ToList();
            // The join changes the rows in place, so it has to come before Csv or Show: they
            // collect their columns from the rows' keys, and the added answers would otherwise get
            // no column.
            FieldTrip.Tour.WatershedMap.FormLinks.JoinTo(records, FieldTrip.Tour.WatershedMap.FormLinks.Read(FormRecordsCommand.LinkFile(paths)));
            if (csvFile is not null)
            {
                var text = Csv(records);
                // With "-" the CSV itself goes to the output and no count line follows, so the
                // output can be piped on as it is.
                if (csvFile == "-") output.Write(text);
                else
                {
                    await File.WriteAllTextAsync(csvFile, text, new UTF8Encoding(false), cancel).ConfigureAwait(false);
                    output.WriteLine($"{records.Count} record(s) written to {csvFile}.");
                }
            }
            else Show(records, output);
            return 0;
        }
        finally
        {
            if (embedded is not null) await embedded.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Posts one export request and turns the JSON array into a dictionary per row. The expected
    /// failures come back as a problem text with null records instead of being thrown.
    /// </summary>
    private static async Task<(List<Dictionary<string, string>>? Records, string? Problem)> ExportAsync(string endpoint, string token, string? record, TimeSpan timeout, CancellationToken cancel)
    {
        using var http = new HttpClient { Timeout = timeout };
        var form = new List<KeyValuePair<string, string>>
        {
            new("token", token), new("content", "record"), new("action", "export"), new("format", "json"), new("type", "flat"),
        };
        if (record is not null) form.Add(new("records[0]", record));
        try
        {
            using var content = new FormUrlEncodedContent(form);
            using var answer = await http.PostAsync(new Uri(endpoint), content, cancel).ConfigureAwait(false);
            var body = await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            // The server's own answer becomes part of the problem text, which is why the caller
            // scrubs it before printing.
            if (!answer.IsSuccessStatusCode) return (null, $"HTTP {(int)answer.StatusCode}: {body}");
            using var json = JsonDocument.Parse(body);
            var records = new List<Dictionary<string, string>>();
            foreach (var row in json.RootElement.EnumerateArray())
            {
                var fields = new Dictionary<string, string>(StringComparer.Ordinal);
                // Strings are stored unquoted and other kinds as their JSON text: "a" gives a, 12
                // gives 12 and a JSON null gives the word null. If a name occurs twice in a row,
                // the later value wins.
                foreach (var p in row.EnumerateObject()) fields[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                records.Add(fields);
            }
            return (records, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            // A timeout arrives as TaskCanceledException, and so does a cancel by the caller; both
            // are reported as a failed export. InvalidOperationException covers valid JSON of the
            // wrong shape, such as an object where the array of rows is expected.
            return (null, e.Message);
        }
    }

    /// <summary>The survey record's fields in its order, then any others the project holds, in the order first met.</summary>
    public static IReadOnlyList<string> Columns(IEnumerable<IReadOnlyDictionary<string, string>> records)
    {
        // Starting from the survey's own fields gives a full header even with no records, and
        // keeps those columns in the same places whatever the project adds.
        var columns = RecordFields.Of(typeof(RedcapSurvey)).Select(f => f.Name).ToList();
        foreach (var r in records)
            foreach (var name in r.Keys)
                if (!columns.Contains(name)) columns.Add(name);
        return columns;
    }

    public static string Csv(IReadOnlyList<Dictionary<string, string>> records)
    {
        var columns = Columns(records);
        var csv = new StringBuilder();
        csv.AppendJoin(',', columns.Select(RedcapDictionary.Quote)).Append("\r\n");
        // A field the record lacks becomes an empty cell, so each line has as many cells as the
        // header.
        foreach (var r in records) csv.AppendJoin(',', columns.Select(c => RedcapDictionary.Quote(r.GetValueOrDefault(c, "")))).Append("\r\n");
        return csv.ToString();
    }

    private static void Show(List<Dictionary<string, string>> records, TextWriter output)
    {
        // The console is bound to the given writer, not to the process's own, so the tables go
        // wherever the caller directs them.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        if (records.Count == 0) { console.WriteLine("No records."); return; }
        var columns = Columns(records);
        foreach (var r in records)
        {
            var table = new Table().Title($"record {Markup.Escape(r.GetValueOrDefault("record_id", "?"))}").AddColumn("field").AddColumn("value");
            // The first column is skipped because the title already shows the record id; this
            // relies on record_id being the survey's first field. Values are escaped since
            // Spectre.Console would read square brackets in an answer as markup.
            foreach (var c in columns.Skip(1)) table.AddRow(Markup.Escape(c), Markup.Escape(r.GetValueOrDefault(c, "")));
            console.Write(table);
        }
        console.WriteLine($"{records.Count} record(s).");
    }
}
