/*
 * Posts form answers over HTTP to a RedcapDevServer whose database lies in the app's data folder,
 * writes a link file by hand, then runs the forms export and compares what it lists. The database
 * supplies the answers and the link file supplies the record number for a response id, so both
 * must be in place before the export runs. A second test runs the command with no database at all.
 */
using System.Net.Http.Headers;
using System.Text;
using FieldTrip.Desktop.Commands;
using FieldTrip.Desktop.Tests.Smoke;
using FieldTrip.Engine.Hosting;
using FieldTrip.Redcap;
using FieldTrip.Redcap.Forms;

namespace FieldTrip.Desktop.Tests.Commands;

/// <summary><c>fieldtrip records --forms</c> after real posts to the app's own server.</summary>
public sealed class FormRecordsCommandTests : IDisposable
{
    private readonly AppRun app = new();

    private HostPaths Paths => HostPaths.Under(app.Root);

    public void Dispose()
    {
        try { Directory.Delete(app.Root, true); } catch (IOException) { }
    }

    private static async Task PostAsync(HttpClient http, RedcapDevServer server, FormDefinition form, string sessionId, string[] answers, string id, bool resend)
    {
        // The first key takes the session id and key i takes answers[i - 1], so answers needs one
        // value fewer than the form has keys. Values are percent-encoded as UTF-8: "run-ü" is sent
        // as "run-%C3%BC".
        var body = string.Join('&', form.Keys.Select((k, i) => k + "=" + Uri.EscapeDataString(i == 0 ? sessionId : answers[i - 1])));
        using var request = new HttpRequestMessage(HttpMethod.Post, server.FormResponseUrl(form.Id)) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=utf-8");
        request.Headers.Add(FormResponseHeaders.ResponseId, id);
        if (resend) request.Headers.Add(FormResponseHeaders.Resend, "1");
        using var answer = await http.SendAsync(request);
        Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_export_lists_what_the_posts_stored_with_the_record_the_link_file_names()
    {
        // Fixed ids of 32 characters let the posts, the link lines and the expected rows name the
        // same responses.
        var pre = new string('a', 32);
        var post = new string('b', 32);
        var unlinked = new string('c', 32);
        var db = Path.Combine(Paths.DataDir, "redcap-dev.sqlite");
        Directory.CreateDirectory(Paths.DataDir);
        // The block ends the server before the export opens the same database file.
        await using (var server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(0, null, db)))
        {
            using var http = new HttpClient();
            await PostAsync(http, server, FormDefinition.WatershedPre, "run-ü", ["1", "2", "3", "4", "5", "6", "7", "8", "9"], pre, resend: false);
            // Repeats the response id of the post before it. The export must show one row with a
            // count of 2, and its resend column stays 0 because the first post was not a resend.
            await PostAsync(http, server, FormDefinition.WatershedPre, "run-ü", ["1", "2", "3", "4", "5", "6", "7", "8", "9"], pre, resend: true);
            await PostAsync(http, server, FormDefinition.WatershedPost, "run-ü", ["9", "0", "0", "0", "0", "0", "0", "0", "1"], post, resend: true);
            await PostAsync(http, server, FormDefinition.WatershedPost, "other", ["0", "0", "0", "0", "0", "0", "0", "0", "0"], unlinked, resend: false);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(FormRecordsCommand.LinkFile(Paths))!);
        // The fields are separated by tabs: session, record, pre or post, time and response id.
        // The pre response has two lines, the first without a record, and the expected row shows
        // that the later 41 is used. The broken line must be reported by its number without
        // stopping the export.
        File.WriteAllLines(FormRecordsCommand.LinkFile(Paths),
        [
            $"run-ü\t\tpre\t2026-12-25T10:00:00Z\t{pre}", // posted before the record name had come
            "a broken line",
            $"run-ü\t41\tpre\t2026-12-25T10:00:00Z\t{pre}",
            $"run-ü\t41\tpost\t2026-12-25T10:30:00Z\t{post}",
        ]);

        var csv = Path.Combine(app.Root, "forms.csv");
        var (code, output, errors) = app.Run("records", "--forms", "--csv", csv);
        Assert.True(code == 0, $"exit {code}: {output}{errors}");
        Assert.Contains("form_links.txt line 2 is not a link line", errors, StringComparison.Ordinal);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(string.Join(',', FormRecordsCommand.Columns), lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        // The second column is the time, which changes with each run, so r[0] and r[2..] leave it
        // out here and the pattern below checks its shape. Splitting at commas works because none
        // of these values contains one.
        Assert.Equal(
        [
            ["watershed-pre", pre, "0", "2", "41", "run-ü", "1", "2", "3", "4", "5", "6", "7", "8", "9"],
            ["watershed-post", post, "1", "1", "41", "run-ü", "9", "0", "0", "0", "0", "0", "0", "0", "1"],
            ["watershed-post", unlinked, "0", "1", "", "other", "0", "0", "0", "0", "0", "0", "0", "0", "0"],
        ], rows.Select(r => (string[])[r[0], .. r[2..]]));
        Assert.All(rows, r => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", r[1]));

        // The table, for record 41 only, shows each place with the form's own key.
        var table = new StringWriter();
        // Called directly with record 41 as the filter. The response of session "other" has no
        // link line and so no record, which leaves two responses in the table.
        Assert.Equal(0, await FormRecordsCommand.RunAsync(null, "41", table, TextWriter.Null, Paths));
        Assert.Contains("watershed-post response " + post, table.ToString(), StringComparison.Ordinal);
        Assert.Contains("session_id (entry.1737931531)", table.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(unlinked, table.ToString(), StringComparison.Ordinal);
        Assert.Contains("2 form response(s).", table.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_the_apps_own_database_the_export_says_so()
    {
        var errors = new StringWriter();
        // No server has run under this root, so the database file does not exist; the command must
        // return 1 and explain.
        Assert.Equal(1, await FormRecordsCommand.RunAsync(null, null, TextWriter.Null, errors, Paths));
        Assert.Contains("has no database yet", errors.ToString(), StringComparison.Ordinal);
    }
}
