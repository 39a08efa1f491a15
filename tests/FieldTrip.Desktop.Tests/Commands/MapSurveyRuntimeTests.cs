/*
 * Sends map survey answers through FormPoster on a real GameHost in a temporary folder, with
 * ResearchRuntime.Start supplying the local server, and reads them back from that server's
 * database. One test delivers at once and also checks the joined row from the records command; the
 * other keeps the answers offline and delivers them after a simulated restart. Pump steps the host
 * while a test waits. Settings and sends belong to the process, so the constructor and Dispose
 * reset them.
 */
using System.Net.Http;
using FieldTrip.Desktop.Commands;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Redcap;
using FieldTrip.Tour.Research;
using FieldTrip.Tour.WatershedMap;

namespace FieldTrip.Desktop.Tests.Commands;

/// <summary>A try-out with nothing configured: the map answers go to the app's own server, and <c>fieldtrip records</c> shows them beside the record.</summary>
// The research settings and the sends in flight are process-wide: these run one at a time.
[Collection(nameof(ResearchRuntimeTests))]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class MapSurveyRuntimeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fieldtrip-map-runtime-").FullName;
    private readonly List<LogEntry> _log = new();
    /// <summary>
    /// Not readonly, because the restart test replaces it with a second host.
    /// </summary>
    private GameHost _host;

    public MapSurveyRuntimeTests()
    {
        ResearchStartup.ResetProcess();
        _host = NewHost();
    }

    private GameHost NewHost()
    {
        var t = HostOptions.ForTests();
        // Takes the test defaults but puts the paths under _root, so a later host finds the files
        // an earlier one left.
        var host = new GameHost(new HostOptions { Clock = t.Clock, SceneSource = t.SceneSource, Paths = HostPaths.Under(_root), ContentRoot = t.ContentRoot, WriteLogFile = false, PersistPreferences = false });
        // List is not safe for concurrent adds, so the handler locks it in case messages come from
        // several threads.
        host.Log.MessageReceived += e => { lock (_log) _log.Add(e); };
        return host;
    }

    private string Db => Path.Combine(_host.Options.Paths.DataDir, "redcap-dev.sqlite");

    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(2);
        }
        // Asks once more after the loop, so a timeout fails here while work finished by the last
        // step still passes.
        Assert.True(done());
    }

    [Fact]
    public async Task With_nothing_configured_the_answers_reach_the_apps_own_server_and_records_joins_them_to_the_record()
    {
        using (ResearchRuntime.Start(_host))
        {
            // Set before sending so that the answers belong to record "1", the same record_id that
            // ImportRecord stores; the records command needs the two to agree.
            RecordID.GLOBAL_RECORD_ID = "1";
            // The session id comes first, followed by the nine answers.
            var post = FormPoster.Send(_host, FormKind.Pre, [_host.SessionId, "3", "6", "8", "9", "2", "4", "7", "1", "5"]);
            Pump(() => post.IsDone);
            Assert.True(post.Outcome == FormOutcome.Delivered, string.Join("\n", _log.Select(e => e.Message)));
            Assert.DoesNotContain(_log, e => e.Type is LogType.Warning or LogType.Error);
            // Must happen before the runtime is disposed, since the settings point at the server
            // it runs.
            await ImportRecord(ResearchSettings.Current);
        }
        var stored = Assert.Single(RedcapDevServer.ReadFormResponses(Db));
        Assert.Equal(("watershed-pre", _host.SessionId), (stored.FormId, stored.Pairs[0].Value));

        var output = new StringWriter();
        // With "-" in place of a file name, the CSV goes to the output writer.
        Assert.Equal(0, await RecordsCommand.RunAsync("-", null, output, new StringWriter(), _host.Options.Paths));
        var csv = output.ToString().Split("\r\n");
        var columns = csv[0].Split(',');
        var row = csv[1].Split(',');
        // Columns are found by name, so their position may change. A missing name gives index -1
        // and the lookup throws, which fails the test.
        Assert.Equal(stored.ResponseId, row[Array.IndexOf(columns, "map_pre_response_id")]);
        Assert.Equal(_host.SessionId, row[Array.IndexOf(columns, "map_session_id")]);
    }

    [Fact]
    public void Answers_a_run_could_not_post_are_sent_at_the_next_start_to_the_apps_own_server()
    {
        ResearchSettings.Current = new ResearchSettings(); // no form address: kept offline
        var post = FormPoster.Send(_host, FormKind.Post, [_host.SessionId, "1", "2", "3", "4", "5", "6", "7", "8", "9"]);
        Assert.Equal(FormOutcome.StoredOffline, post.Outcome);

        // Imitates a restart inside one process: the shared state is cleared and the host
        // replaced, so the unsent answers can come back only from files under _root.
        ResearchStartup.ResetProcess();
        _host.Dispose();
        _host = NewHost();
        using (ResearchRuntime.Start(_host))
            Pump(() => File.Exists(Path.Combine(FormFiles.FolderOf(_host), FormFiles.Delivered)));
        var stored = Assert.Single(RedcapDevServer.ReadFormResponses(Db));
        // The same response id with the resent mark shows that the stored answers arrived, not a
        // new set.
        Assert.Equal((post.Response.ResponseId, true), (stored.ResponseId, stored.Resent));
    }

    private static async Task ImportRecord(ResearchSettings settings)
    {
        // Stores one record through the server's API as a JSON import. API_PATH and API_TOKEN must
        // already be set, which Start does when nothing is configured.
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = settings.API_TOKEN!,
            ["content"] = "record",
            ["format"] = "json",
            ["forceAutoNumber"] = "False",
            ["data"] = "[{\"record_id\":\"1\",\"upperdam_attempt\":\"1\"}]",
        });
        (await http.PostAsync(new Uri(settings.API_PATH!), form)).EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        _host.Dispose();
        ResearchSettings.Current = new ResearchSettings();
        ResearchStartup.ResetProcess();
        // A file still in use must not fail a test that has already passed, so an IOException is
        // ignored.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
