/*
 * Starts ResearchRuntime on a host in a temporary folder under three configurations: no settings
 * file, a broken one, and one that points at a test server with an incomplete project. The results
 * show in UsesEmbeddedServer, ResearchSettings.Current and the log entries gathered in _log. A
 * settings file has to be written before Start. The research state belongs to the process, so it
 * is reset before and after each test.
 */
using FieldTrip.Desktop.Commands;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Storage;
using FieldTrip.Redcap;
using FieldTrip.Tour.Research;

namespace FieldTrip.Desktop.Tests.Commands;

/// <summary>What the app does for research data as it starts, by what the researcher configured.</summary>
// The research settings and the sends in flight are process-wide: these run one at a time.
[Collection(nameof(ResearchRuntimeTests))]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ResearchRuntimeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fieldtrip-runtime-").FullName;
    private readonly List<LogEntry> _log = new();
    private readonly GameHost _host;

    public ResearchRuntimeTests()
    {
        ResearchStartup.ResetProcess();
        var t = HostOptions.ForTests();
        _host = new GameHost(new HostOptions { Clock = t.Clock, SceneSource = t.SceneSource, Paths = HostPaths.Under(_root), ContentRoot = t.ContentRoot, WriteLogFile = false, PersistPreferences = false });
        _host.Log.MessageReceived += e => { lock (_log) _log.Add(e); };
    }

    private void Settings(string json)
    {
        // WriteAllText does not create folders, so the config folder is made first.
        Directory.CreateDirectory(_host.Options.Paths.ConfigDir);
        File.WriteAllText(Path.Combine(_host.Options.Paths.ConfigDir, ResearchSettings.FileName), json);
    }

    [Fact]
    public void Without_an_endpoint_the_local_server_keeps_its_answers_for_the_owner_only()
    {
        using var runtime = ResearchRuntime.Start(_host);
        Assert.True(runtime.UsesEmbeddedServer);
        // The whole mode is compared, so one extra permission bit fails the test. Unix file modes
        // are not available on Windows, which the class attribute rules out.
        Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(Path.Combine(_host.Options.Paths.DataDir, "redcap-dev.sqlite")));
        Assert.NotNull(ResearchSettings.Current.API_PATH);
    }

    [Fact]
    public void A_broken_settings_file_is_one_error_line_and_the_records_stay_offline()
    {
        // The JSON stops after a comma with no closing brace. It holds a token so that the last
        // check can tell whether the error message quotes the file's text.
        Settings("""{ "API_TOKEN": "0123456789ABCDEF0123456789ABCDEF", """);
        using var runtime = ResearchRuntime.Start(_host);
        Assert.False(runtime.UsesEmbeddedServer);
        Assert.Null(ResearchSettings.Current.API_PATH);
        // Fails on a second error line as well as on none.
        var error = Assert.Single(_log, e => e.Type == LogType.Error);
        Assert.StartsWith("The settings file ", error.Message);
        Assert.DoesNotContain("0123456789ABCDEF", string.Join("\n", _log.Select(e => e.Message)));
    }

    [Fact]
    public async Task A_configured_project_that_lacks_record_fields_is_named_in_the_log_without_the_endpoint()
    {
        const string token = "0123456789ABCDEF0123456789ABCDEF";
        // The full survey project with two fields removed, so exactly these two must be reported
        // missing.
        var lacking = new ProjectMetadata(ProjectMetadata.Survey().Rows.Where(r => r["field_name"] is not ("timestamp" or "photosphere")).ToArray());
        await using var server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(Token: token, Metadata: lacking));
        // With two dollar signs, doubled braces insert values and single braces remain part of the
        // JSON.
        Settings($$"""{ "API_PATH": "{{server.EndpointUrl}}", "API_TOKEN": "{{token}}", "OFFLINE_API_TOKEN": "{{token}}" }""");
        using var runtime = ResearchRuntime.Start(_host);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The line may come some time after Start, so the host is stepped until it appears or ten
        // seconds pass. A timeout is not reported here but by the Assert.Single below.
        while (!_log.Any(e => e.Message.StartsWith("The REDCap project lacks", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
        {
            _host.Step();
            await Task.Delay(5);
        }
        var error = Assert.Single(_log, e => e.Type == LogType.Error);
        // The names are expected in alphabetical order, not in the order the filter above gives
        // them.
        Assert.StartsWith("The REDCap project lacks these record fields: photosphere, timestamp.", error.Message);
        // The port is the part of the endpoint that varies by server, so searching for it shows
        // whether the address got into a message.
        Assert.DoesNotContain(server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), string.Join("\n", _log.Select(e => e.Message)));
    }

    public void Dispose()
    {
        _host.Dispose();
        // Fresh settings keep this test's endpoint and token from reaching the next test in the
        // same process.
        ResearchSettings.Current = new ResearchSettings();
        ResearchStartup.ResetProcess();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
