using System.Globalization;
using System.Text;
using FieldTrip.Engine.Hosting;
using FieldTrip.Redcap;
using FieldTrip.Redcap.Forms;
using FieldTrip.Tour.Research;
using Microsoft.Data.Sqlite;
using Spectre.Console;

namespace FieldTrip.Desktop.Commands;

/// <summary>
/// <c>fieldtrip records --forms [--csv FILE] [--record N]</c>: the web-form responses (the
/// watershed map surveys) that the app's own server stored, each with the REDCap record it
/// belongs to when the data directory's link file names it.
/// </summary>
public static class FormRecordsCommand
{
    /// <summary>The link file the form client appends a line to for every response it posts.</summary>
    public const string LinkFileName = FieldTrip.Tour.WatershedMap.FormFiles.Links;

    /// <summary>Where the link file lies: beside the offline files, which are copied off a headset together.</summary>
    public static string LinkFile(HostPaths paths) => Path.Combine(paths.DataDir, OfflineStore.Folder, LinkFileName);

    /// <summary>The CSV's columns: the response, then its ten values by place (the session id, then the nine answers).</summary>
    public static readonly IReadOnlyList<string> Columns =
        ["form_id", "received_utc", "response_id", "resent", "arrivals", "record_id", "session_id", .. Enumerable.Range(1, 9).Select(i => $"dd{i}")];

    /// <summary>0 with the responses written; 1 when there is no database or it cannot be read or the CSV not written.</summary>
    public static async Task<int> RunAsync(string? csvFile, string? record, TextWriter output, TextWriter errors, HostPaths? paths = null, CancellationToken cancel = default)
    {
        paths ??= HostPaths.FromEnvironment();
        if (ConfiguresAForm(paths))
            errors.WriteLine("fieldtrip records --forms: a form address is configured; responses posted to it are kept by that form service. Listed here: those of the app's own server.");
        var db = Path.Combine(paths.DataDir, "redcap-dev.sqlite");
        if (!File.Exists(db))
        {
            errors.WriteLine($"fieldtrip records --forms: the app's own server has no database yet ({db}).");
            return 1;
        }
        IReadOnlyList<StoredFormResponse> responses;
        try
        {
            responses = RedcapDevServer.ReadFormResponses(db);
        }
        catch (SqliteException e)
        {
            errors.WriteLine($"fieldtrip records --forms: {db} cannot be read: {e.Message}");
            return 1;
        }
        var links = ReadLinks(LinkFile(paths), errors);
        var shown = responses.Select(r => (Response: r, Cells: Row(r, links))).Where(r => record is null || r.Cells["record_id"] == record).ToList();
        if (csvFile is null)
        {
            Show(shown, output);
            return 0;
        }
        var text = Csv(shown.Select(r => r.Cells));
        if (csvFile == "-")
        {
            output.Write(text);
            return 0;
        }
        try
        {
            await File.WriteAllTextAsync(csvFile, text, new UTF8Encoding(false), cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"fieldtrip records --forms: cannot write {csvFile}: {e.Message}");
            return 1;
        }
        output.WriteLine($"{shown.Count} form response(s) written to {csvFile}.");
        return 0;
    }

    public static string Csv(IEnumerable<IReadOnlyDictionary<string, string>> rows)
    {
        var csv = new StringBuilder();
        csv.AppendJoin(',', Columns.Select(RedcapDictionary.Quote)).Append("\r\n");
        foreach (var r in rows) csv.AppendJoin(',', Columns.Select(c => RedcapDictionary.Quote(r.GetValueOrDefault(c, "")))).Append("\r\n");
        return csv.ToString();
    }

    private static Dictionary<string, string> Row(StoredFormResponse response, IReadOnlyDictionary<string, string> links)
    {
        var row = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["form_id"] = response.FormId,
            ["received_utc"] = response.ReceivedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            ["response_id"] = response.ResponseId ?? "",
            ["resent"] = response.Resent ? "1" : "0",
            ["arrivals"] = response.Arrivals.ToString(CultureInfo.InvariantCulture),
            ["record_id"] = response.ResponseId is { } id ? links.GetValueOrDefault(id, "") : "",
        };
        foreach (var (column, pair) in Columns.Skip(6).Zip(response.Pairs)) row[column] = pair.Value;
        return row;
    }

    /// <summary>The REDCap record of each response id in the link file, as <c>fieldtrip records</c> joins them.</summary>
    private static Dictionary<string, string> ReadLinks(string file, TextWriter errors) =>
        FieldTrip.Tour.WatershedMap.FormLinks.RecordOf(FieldTrip.Tour.WatershedMap.FormLinks.Read(file,
            number => errors.WriteLine($"fieldtrip records --forms: {LinkFileName} line {number} is not a link line; skipped.")));

    /// <summary>Whether a form response address is set, in the settings file or the environment (never shown).</summary>
    private static bool ConfiguresAForm(HostPaths paths)
    {
        var settings = ResearchSettings.Load(paths.ConfigDir);
        return settings.Forms.Pre.Url is not null || settings.Forms.Post.Url is not null;
    }

    private static void Show(List<(StoredFormResponse Response, Dictionary<string, string> Cells)> shown, TextWriter output)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        if (shown.Count == 0) { console.WriteLine("No form responses."); return; }
        foreach (var (response, cells) in shown)
        {
            var title = $"{response.FormId} response {response.ResponseId ?? "(no id)"}";
            var table = new Table().Title(Markup.Escape(title)).AddColumn("field").AddColumn("value");
            foreach (var c in new[] { "received_utc", "resent", "arrivals", "record_id" })
                table.AddRow(Markup.Escape(c), Markup.Escape(cells[c]));
            // The form's own keys show beside the places, so a researcher can match them to the form.
            foreach (var (c, pair) in Columns.Skip(6).Zip(response.Pairs))
                table.AddRow(Markup.Escape($"{c} ({pair.Key})"), Markup.Escape(pair.Value));
            console.Write(table);
        }
        console.WriteLine($"{shown.Count} form response(s).");
    }
}
