/*
 * Exercises the REDCap dev server through its HTTP API, with `RedcapClient` as the sender, and
 * compares the answers with what `ExportRecords` says was stored. Each test gets its own server,
 * client and database directory. The tests cover record numbering and merging, refusals that must
 * write nothing, injected faults, the data dictionary, the rate limit and the command that runs
 * the server. Tests of persistence stop the server and start another on the same database file,
 * passing the token on so that clients stay valid.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace FieldTrip.Redcap.Tests;

/// <summary>
/// xunit creates an instance per test and awaits `InitializeAsync` before and `DisposeAsync` after
/// it, so record names start at 1 in each test.
/// </summary>
public sealed class RedcapDevServerTests : IAsyncLifetime
{
    /// <summary>
    /// Only a path at this point. Nothing in this class creates the directory, so tests can write
    /// into it only after the server has started there.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fieldtrip-redcap-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the restart tests put a second server here, which `DisposeAsync` then
    /// stops.
    /// </summary>
    private RedcapDevServer server = null!;
    private RedcapClient client = null!;

    private string DbPath => Path.Combine(dir, "redcap.db");

    /// <summary>
    /// The server comes first: its port and token are known only once it has started, and the
    /// client needs both.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(DbPath: DbPath, Metadata: WithLetters));
        client = new RedcapClient(server.EndpointUrl, server.Token);
    }

    /// <summary>The survey record's dictionary and four short fields that the general tests use.</summary>
    private static readonly ProjectMetadata WithLetters = new(
        [.. ProjectMetadata.Survey().Rows, .. new[] { "a", "b", "c", "d" }.Select(f => ProjectMetadata.Row(f, "field_trip", "text", f))]);

    /// <summary>
    /// The directory goes last, after the server has let go of the database file in it.
    /// </summary>
    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task AutoNumberedImports_AnswerNewNames_AndGenerateNextRecordNameFollows()
    {
        // The address, port and token are checked as given by the server itself, since the fixture
        // sets neither a port nor a token.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/api/$", server.EndpointUrl);
        Assert.NotEqual(0, server.Port);
        Assert.Matches("^[0-9A-F]{32}$", server.Token);

        // Asking for the next name does not reserve it: the import after this still gets "1".
        var name = await client.NextRecordNameAsync();
        Assert.Equal("1", await name.Content.ReadAsStringAsync());

        // The first submission of a run: record_id "3", forceAutoNumber "True", returnContent "ids".
        var first = await client.ImportAsync("[" + RedcapClient.SurveyJson("3", ("upperdam_attempt", "2")) + "]", forceAutoNumber: true);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // With forceAutoNumber the "3" in the record is ignored and the server's own number is
        // answered.
        Assert.Equal("""["1"]""", await first.Content.ReadAsStringAsync());
        // The value holds characters that mean something in a form body or in JSON, and one
        // outside ASCII, to show that it survives both encodings.
        var second = await client.ImportAsync("[" + RedcapClient.SurveyJson("3", ("action_type", "a & b, \"c\" é")) + "]", forceAutoNumber: true);
        Assert.Equal("""["2"]""", await second.Content.ReadAsStringAsync());

        name = await client.NextRecordNameAsync();
        Assert.Equal(HttpStatusCode.OK, name.StatusCode);
        Assert.Equal("text/plain", name.Content.Headers.ContentType?.MediaType);
        Assert.Equal("3", await name.Content.ReadAsStringAsync());

        var records = server.ExportRecords();
        Assert.Equal(["1", "2"], records.Select(r => r["record_id"]));
        // The keys come back in the order of the survey's fields, blank ones included.
        Assert.Equal(RedcapClient.SurveyFields, records[0].Keys);
        Assert.Equal("2", records[0]["upperdam_attempt"]);
        Assert.Equal("a & b, \"c\" é", records[1]["action_type"]);
    }

    [Fact]
    public async Task LaterImport_OverwritesOnlyNonEmptyFields_AddsNewOnes_AndExportKeepsOrder()
    {
        // The name 57 is kept because automatic numbering is off. With returnContent "count" the
        // answer is a number of records, not a list of names.
        var count = await client.ImportAsync("""[{"record_id":"57","a":"x","b":"y","c":""}]""", forceAutoNumber: false, returnContent: "count");
        Assert.Equal("""{"count":1}""", await count.Content.ReadAsStringAsync());
        // record_id last, a blank b, a new field d: a and c change, b keeps y, d is appended.
        var ids = await client.ImportAsync("""[{"b":"","a":"z","d":"w","c":"v","record_id":"57"}]""", forceAutoNumber: false);
        Assert.Equal("""["57"]""", await ids.Content.ReadAsStringAsync());
        // The offline upload: local numbers 1, 1, 2 moved onto a next name of 58 go into 58, 58 and 59.
        await client.ImportAsync("[" + RedcapClient.SurveyJson("58", ("photosphere", "Upper Dam")) + "]", forceAutoNumber: false);
        await client.ImportAsync("[" + RedcapClient.SurveyJson("58", ("timestamp", "10:02")) + "]", forceAutoNumber: false);
        await client.ImportAsync("[" + RedcapClient.SurveyJson("59") + "]", forceAutoNumber: false);

        // Five imports leave three records, since those with a repeated name were merged into the
        // existing one.
        var export = await client.ExportAsync();
        Assert.Equal(HttpStatusCode.OK, export.StatusCode);
        using var json = JsonDocument.Parse(await export.Content.ReadAsStringAsync());
        var records = json.RootElement.EnumerateArray().ToList();
        Assert.Equal(3, records.Count);
        Assert.Equal(
            [("record_id", "57"), ("a", "z"), ("b", "y"), ("c", "v"), ("d", "w")],
            records[0].EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)));
        // The second import of 58 carried a blank photosphere, and the first value is still there
        // beside the new timestamp.
        Assert.Equal("Upper Dam", records[1].GetProperty("photosphere").GetString());
        Assert.Equal("10:02", records[1].GetProperty("timestamp").GetString());
        Assert.Equal("59", records[2].GetProperty("record_id").GetString());
        // The server's own export and the API's list the records in the same order.
        Assert.Equal(server.ExportRecords().Select(r => r["record_id"]), records.Select(r => r.GetProperty("record_id").GetString()));

        // One more than the highest name in use, 59, although that name was given by the client.
        Assert.Equal("60", await (await client.NextRecordNameAsync()).Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("lowercase-of-the-real-one")]
    public async Task WrongOrMissingToken_Answers403_WithRedcapsText(string? token)
    {
        // The real token is generated per server and cannot stand in an attribute, so a marker is
        // swapped for its lower-case form, which must be refused. A null token makes `PostAsync`
        // leave the parameter out altogether.
        client.Token = token == "lowercase-of-the-real-one" ? server.Token.ToLowerInvariant() : token!;
        // The array is built in full before the loop, so all three requests have been sent by the
        // time the first answer is checked.
        foreach (var response in new[]
        {
            await client.ImportAsync("[" + RedcapClient.SurveyJson("3") + "]", forceAutoNumber: true),
            await client.NextRecordNameAsync(),
            await client.ExportAsync(),
        })
        {
            Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
            Assert.Equal("""{"error":"You do not have permissions to use the API"}""", await response.Content.ReadAsStringAsync());
        }
        // Checked last, to show that the refused import did not store its record either.
        Assert.Empty(server.ExportRecords());
    }

    [Theory]
    [InlineData("[{\"record_id\":\"1\",\"a\":\"x\"")]                        // cut off
    [InlineData("{\"record_id\":\"1\"}")]                                      // not an array
    [InlineData("[{\"a\":\"x\"}]")]                                            // no record_id
    [InlineData("[{\"record_id\":\"\",\"a\":\"x\"}]")]                         // empty record_id
    [InlineData("[{\"record_id\":\"1\",\"a\":\"x\"},{\"record_id\":\"2\",\"a\":{\"n\":1}}]")] // nested value in record 2
    public async Task MalformedData_Answers400WithErrorJson_AndWritesNothing(string data)
    {
        // Automatic numbering is off, so a missing or empty record_id cannot be made good by the
        // server.
        var response = await client.ImportAsync(data, forceAutoNumber: false);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrWhiteSpace(json.RootElement.GetProperty("error").GetString()));
        // An import is stored whole or not at all: in the last case record 1 is well formed, but
        // the nested value in record 2 keeps both out.
        Assert.Empty(server.ExportRecords());
        // A refused import does not use up a number either.
        Assert.Equal("1", await server.NextRecordNameAsync());
    }

    [Fact]
    public async Task ConcurrentAutoNumberedImports_GetDistinctNames()
    {
        const int n = 64;
        // A gate that holds the tasks back until all have been created, so that their requests
        // overlap as much as possible.
        using var start = new ManualResetEventSlim();
        var tasks = Enumerable.Range(0, n).Select(i => Task.Run(async () =>
        {
            start.Wait();
            // Each task sends the same record_id and puts its index in action_id, which later
            // shows whose record got which name.
            var response = await client.ImportAsync("[" + RedcapClient.SurveyJson("3", ("action_id", i.ToString())) + "]", forceAutoNumber: true);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            return (Name: json.RootElement.EnumerateArray().Single().GetString()!, Index: i);
        })).ToList();
        start.Set();
        var results = await Task.WhenAll(tasks);

        // The names must be exactly 1 to 64, without gaps or repeats. They are sorted as numbers,
        // because as text "10" would come before "2".
        Assert.Equal(Enumerable.Range(1, n).Select(k => k.ToString()), results.Select(r => r.Name).OrderBy(int.Parse));
        var stored = server.ExportRecords().ToDictionary(r => r["record_id"], r => r["action_id"]);
        Assert.Equal(n, stored.Count);
        // The name each caller was told must hold that caller's data. Distinct names alone would
        // not show a mix-up between requests.
        Assert.All(results, r => Assert.Equal(r.Index.ToString(), stored[r.Name]));
    }

    [Fact]
    public async Task EachFaultKind_BehavesAsNamed()
    {
        // The same record each time, so a change in outcome comes from the fault in force.
        string Record() => "[" + RedcapClient.SurveyJson("3") + "]";

        // `FailNext` affects one request, so each fault is queued just before the import it is
        // meant for. Drop breaks the connection without an answer, which HttpClient reports as an
        // exception.
        server.Faults.FailNext(RedcapFaultKind.Drop);
        await Assert.ThrowsAsync<HttpRequestException>(() => client.ImportAsync(Record(), forceAutoNumber: true));
        Assert.Empty(server.ExportRecords());

        server.Faults.FailNext(RedcapFaultKind.ServerError);
        var error = await client.ImportAsync(Record(), forceAutoNumber: true);
        Assert.Equal(HttpStatusCode.InternalServerError, error.StatusCode);
        Assert.Empty(server.ExportRecords());

        // The answer is a 200 whose body has no digit, so a client that checks only the status
        // would take an unstored record as stored.
        server.Faults.FailNext(RedcapFaultKind.NoDigits);
        var noDigits = await client.ImportAsync(Record(), forceAutoNumber: true);
        Assert.Equal(HttpStatusCode.OK, noDigits.StatusCode);
        Assert.DoesNotMatch("[0-9]", await noDigits.Content.ReadAsStringAsync());
        Assert.Empty(server.ExportRecords());

        // The answer is lost, but the record is in: a retry would make a second record.
        server.Faults.FailNext(RedcapFaultKind.DropAfterApply);
        await Assert.ThrowsAsync<HttpRequestException>(() => client.ImportAsync(Record(), forceAutoNumber: true));
        // The name is "1", so the three failed imports before it did not use up any numbers.
        Assert.Equal(["1"], server.ExportRecords().Select(r => r["record_id"]));

        server.Faults.DelayMs = 300;
        server.Faults.FailNext(RedcapFaultKind.Delay);
        // The clock starts after the delay is set up. The limit is 290 and not 300 ms to allow for
        // timer rounding.
        var watch = Stopwatch.StartNew();
        var delayed = await client.ImportAsync(Record(), forceAutoNumber: true);
        Assert.True(watch.ElapsedMilliseconds >= 290, $"answered after {watch.ElapsedMilliseconds} ms");
        // A delayed import is applied as usual and takes the next number.
        Assert.Equal("""["2"]""", await delayed.Content.ReadAsStringAsync());

        // With ImportsOnly the record-name request is spared while imports keep failing.
        server.Faults.ImportsOnly = true;
        // A probability of 1 hits each request it applies to, so the 200 below can only be due to
        // `ImportsOnly`.
        server.Faults.ServerErrorProbability = 1;
        Assert.Equal("3", await (await client.NextRecordNameAsync()).Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.InternalServerError, (await client.ImportAsync(Record(), forceAutoNumber: true)).StatusCode);
        // `Clear` ends the standing faults but keeps the counts, which are read below.
        server.Faults.Clear();
        Assert.Equal(HttpStatusCode.OK, (await client.ImportAsync(Record(), forceAutoNumber: true)).StatusCode);

        Assert.Equal(1, server.Faults.InjectedCount(RedcapFaultKind.Drop));
        // One from the queued fault and one from the probability: both ways of injecting add to
        // the same count.
        Assert.Equal(2, server.Faults.InjectedCount(RedcapFaultKind.ServerError));
    }

    [Fact]
    public async Task Rule_SeesTheFormFields_AndDecidesAheadOfQueueAndProbabilities()
    {
        // Collects the fields of each request in order, so `seen[0]` is the first import and
        // `seen[1]` the record-name request.
        var seen = new List<IReadOnlyDictionary<string, string>>();
        server.Faults.Rule = fields =>
        {
            // The rule runs while the server handles requests, so the list is guarded by a lock.
            lock (seen) seen.Add(fields);
            // "data" is looked up with a default because a record-name request has no such field.
            // The result has three outcomes: a kind injects that fault, None lets the request
            // through, and null hands the choice on.
            return fields.GetValueOrDefault("data", "").Contains("fail") ? RedcapFaultKind.ServerError
                : fields["content"] == "generateNextRecordName" ? RedcapFaultKind.None
                : null;
        };
        // With the probability at 1, a request can succeed only if the rule spares it.
        server.Faults.ServerErrorProbability = 1;

        Assert.Equal(HttpStatusCode.InternalServerError,
            (await client.ImportAsync("[" + RedcapClient.SurveyJson("3", ("action_type", "fail")) + "]", forceAutoNumber: true)).StatusCode);
        // None spares the request from the probability; null leaves it to the probability.
        Assert.Equal("1", await (await client.NextRecordNameAsync()).Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.InternalServerError,
            (await client.ImportAsync("[" + RedcapClient.SurveyJson("3") + "]", forceAutoNumber: true)).StatusCode);
        Assert.Empty(server.ExportRecords());
        // The first error came from the rule and the second from the probability, and both are
        // counted.
        Assert.Equal(2, server.Faults.InjectedCount(RedcapFaultKind.ServerError));

        // The rule gets the decoded fields, just those the client sent, with the token among them.
        Assert.Equal(
            new Dictionary<string, string> { ["token"] = server.Token, ["content"] = "generateNextRecordName" },
            seen[1]);
        Assert.Equal("True", seen[0]["forceAutoNumber"]);
        // The data is seen as plain JSON text, already freed of its percent-encoding.
        Assert.Contains("\"action_type\":\"fail\"", seen[0]["data"]);

        // The rule would spare only record-name requests, so this import succeeds because `Clear`
        // removed the rule and the probability together.
        server.Faults.Clear();
        Assert.Null(server.Faults.Rule);
        Assert.Equal(HttpStatusCode.OK, (await client.ImportAsync("[" + RedcapClient.SurveyJson("3") + "]", forceAutoNumber: true)).StatusCode);
    }

    [Fact]
    public async Task Hang_HoldsTheRequestWithoutApplyingIt_ThenAbortsTheConnection()
    {
        // A client with a shorter time-out gives up on the held request.
        server.Faults.FailNext(RedcapFaultKind.Hang);
        // A client of its own, because HttpClient refuses a change of `Timeout` once it has sent a
        // request.
        using (var impatient = new RedcapClient(server.EndpointUrl, server.Token))
        {
            impatient.Http.Timeout = TimeSpan.FromSeconds(0.3);
            // The client's own time-out shows as TaskCanceledException, unlike the broken
            // connection further down.
            await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.ImportAsync("[" + RedcapClient.SurveyJson("3") + "]", forceAutoNumber: true));
        }

        // A patient one sees the connection aborted once the hold is over.
        server.Faults.HangMs = 300;
        server.Faults.HangProbability = 1;
        await Assert.ThrowsAsync<HttpRequestException>(() => client.ImportAsync("[" + RedcapClient.SurveyJson("3") + "]", forceAutoNumber: true));

        server.Faults.Clear();
        Assert.Empty(server.ExportRecords());
        // The request whose client left early counts as a hang too.
        Assert.Equal(2, server.Faults.InjectedCount(RedcapFaultKind.Hang));
    }

    [Fact]
    public async Task RequestRecorder_GetsEveryBodyAsSent_FaultedOnesToo()
    {
        // Guarded by a lock in the recorder, which runs while the server handles requests.
        var bodies = new List<string>();
        var faults = new RedcapFaults();
        // Queued before the server exists: the faults object is passed in at start, so the very
        // first request can be hit.
        faults.FailNext(RedcapFaultKind.Drop);
        await using var s = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(
            Faults: faults, RequestRecorder: body => { lock (bodies) bodies.Add(body); }));
        using var c = new RedcapClient(s.EndpointUrl, s.Token);

        await Assert.ThrowsAsync<HttpRequestException>(() => c.NextRecordNameAsync());
        var data = "[" + RedcapClient.SurveyJson("3", ("action_type", "a & b é")) + "]";
        // The drop was used up by the request before, so this import goes through and gets the
        // first name.
        Assert.Equal("""["1"]""", await (await c.ImportAsync(data, forceAutoNumber: true)).Content.ReadAsStringAsync());

        // The bodies are recorded undecoded and in order. The first is there although its request
        // was dropped, so recording does not depend on the request being answered.
        Assert.Equal(
            [
                $"token={s.Token}&content=generateNextRecordName",
                $"token={s.Token}&content=record&format=json&forceAutoNumber=True&data={RedcapClient.Encode(data)}&returnContent=ids",
            ],
            bodies);
        // The stored value is decoded, in contrast to the recorded body.
        Assert.Equal("a & b é", s.ExportRecords().Single()["action_type"]);
    }

    [Fact]
    public async Task SetNextRecordName_StartsAutoNumberingThere_NeverOnATakenName_AndIsKept()
    {
        // Works on an empty project: 57 becomes the next name without any record before it.
        await server.SetNextRecordNameAsync(57);
        Assert.Equal("57", await (await client.NextRecordNameAsync()).Content.ReadAsStringAsync());
        Assert.Equal("""["57"]""", await (await client.ImportAsync("[" + RedcapClient.SurveyJson("3") + "]", forceAutoNumber: true)).Content.ReadAsStringAsync());
        // A name given by the client below it leaves the numbering where it is; one above moves it on.
        await client.ImportAsync("[" + RedcapClient.SurveyJson("12") + "]", forceAutoNumber: false);
        // Importing 12 does not pull the number back: 57 was just used, so 58 is next. Importing
        // 70 below moves it to 71.
        Assert.Equal("58", await server.NextRecordNameAsync());
        await client.ImportAsync("[" + RedcapClient.SurveyJson("70") + "]", forceAutoNumber: false);
        Assert.Equal("71", await server.NextRecordNameAsync());

        await server.SetNextRecordNameAsync(5);
        // Asking for 5 has no effect while 70 is taken, as the next name stays above the highest
        // one.
        Assert.Equal("71", await server.NextRecordNameAsync());
        await server.SetNextRecordNameAsync(100);
        // Numbers start at 1, so 0 is refused. The 100 set just before still stands after the
        // restart.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => server.SetNextRecordNameAsync(0));

        // Saved before the stop and handed to the next server, so that the project keeps its
        // token.
        var token = server.Token;
        await server.DisposeAsync();
        server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(Token: token, DbPath: DbPath));
        // No record is named 99, so the 100 cannot be worked out from the records: the setting
        // itself was stored.
        Assert.Equal("100", await server.NextRecordNameAsync());
        // Sorted by name and not by time of import, which was 57, 12, 70.
        Assert.Equal(["12", "57", "70"], server.ExportRecords().Select(r => r["record_id"]));
    }

    [Fact]
    public async Task SeededFaultProbabilities_AreRepeatable()
    {
        // Plays 40 imports against a new server and new faults, and sums up the outcomes in one
        // string, so two runs can be compared at once.
        async Task<string> RunAsync(int seed)
        {
            // The probabilities add up to 0.7, so about three imports in ten are left to succeed.
            var faults = new RedcapFaults(seed)
            {
                DropProbability = 0.2,
                ServerErrorProbability = 0.2,
                NoDigitsProbability = 0.2,
                DropAfterApplyProbability = 0.1,
            };
            await using var s = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(Faults: faults));
            using var c = new RedcapClient(s.EndpointUrl, s.Token);
            var outcomes = new List<string>();
            // Sent one after the other, since the seed gives a sequence of draws. Overlapping
            // requests could take them in a different order.
            for (var i = 0; i < 40; i++)
            {
                try
                {
                    var r = await c.ImportAsync("[" + RedcapClient.SurveyJson("3") + "]", forceAutoNumber: true);
                    var body = await r.Content.ReadAsStringAsync();
                    // The status is checked first, because an error body may hold digits of its
                    // own. Only for a 200 does a missing digit mean the no-digits fault.
                    outcomes.Add(r.StatusCode != HttpStatusCode.OK ? "500" : Regex.IsMatch(body, "[0-9]") ? "ok" : "nodigits");
                }
                catch (HttpRequestException)
                {
                    outcomes.Add("drop");
                }
            }
            // To the client a drop before storing looks the same as one after it. The number of
            // stored records adds what the outcomes alone cannot show.
            outcomes.Add("stored:" + s.ExportRecords().Count);
            return string.Join(" ", outcomes);
        }

        var a = await RunAsync(seed: 7);
        Assert.Equal(a, await RunAsync(seed: 7));
        Assert.NotEqual(a, await RunAsync(seed: 8));
        // Makes sure that the seed yields each kind of outcome, as two runs without any faults
        // would be equal as well.
        foreach (var kind in new[] { "ok", "500", "nodigits", "drop" }) Assert.Contains(kind, a.Split(' '));
    }

    [Fact]
    public async Task Database_SurvivesRestart_InWalMode()
    {
        await client.ImportAsync("[" + RedcapClient.SurveyJson("41", ("timestamp", "9:00")) + "]", forceAutoNumber: false);
        // The journal mode is read while the server is still running.
        Assert.Equal("wal", server.JournalMode);
        var token = server.Token;
        // Stopped before the file is opened again, so that the second server has to read what the
        // first one wrote.
        await server.DisposeAsync();

        server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(Token: token, DbPath: DbPath));
        // A new client is needed because the restarted server may listen on another port.
        using var again = new RedcapClient(server.EndpointUrl, token);
        // The number follows from the stored record 41, without any call to set it.
        Assert.Equal("42", await (await again.NextRecordNameAsync()).Content.ReadAsStringAsync());
        Assert.Equal("9:00", server.ExportRecords().Single()["timestamp"]);
    }

    [Fact]
    public async Task Command_PrintsBannerFirst_ServesUntilCancelled()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using var cts = new CancellationTokenSource();
        // Not awaited, because the command runs until its token is cancelled. The database path
        // lies in the test's directory and is removed with it.
        var run = RedcapDevCommand.RunAsync(null, "ABCDEF0123456789ABCDEF0123456789", Path.Combine(dir, "cmd.db"),
            TextWriter.Synchronized(stdout), TextWriter.Synchronized(stderr), cts.Token);

        // Waits for the first full line, at most 10 seconds, and stops early if the command has
        // ended, so a failed start is reported by the check below.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        string text;
        while (!(text = stdout.ToString()).Contains('\n') && DateTime.UtcNow < deadline && !run.IsCompleted) await Task.Delay(20);
        // Other programs can read the address and token from this line, so its whole form is fixed
        // here, from start to end.
        var banner = Regex.Match(text.Split('\n')[0], @"^REDCap dev server: (http://127\.0\.0\.1:\d+/api/) token ([0-9A-F]{32})$");
        Assert.True(banner.Success, $"first line: {text}");
        Assert.Equal("ABCDEF0123456789ABCDEF0123456789", banner.Groups[2].Value);

        // Uses only what the banner says, to show that the server really answers at that address
        // with that token.
        using (var c = new RedcapClient(banner.Groups[1].Value, banner.Groups[2].Value))
            Assert.Equal("1", await (await c.NextRecordNameAsync()).Content.ReadAsStringAsync());

        await cts.CancelAsync();
        // Cancelling counts as a normal end with code 0. The time limit keeps a command that does
        // not stop from blocking the test.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(Path.Combine(dir, "cmd.db")));

        // The token has the wrong form, so the command returns 2 by itself, although its
        // cancellation token can never fire.
        Assert.Equal(2, await RedcapDevCommand.RunAsync(null, "not-a-token", null, TextWriter.Null, stderr, CancellationToken.None));
        Assert.Contains("32 upper-case hexadecimal", stderr.ToString());
    }

    [Theory]
    [InlineData("""[{"record_id":"1","ashlok_attempt":"2"}]""", "ashlok_attempt")]
    [InlineData("""[{"record_id":"1","a":"x"},{"record_id":"2","zz":"1","yy":"2","zz2":""}]""", "zz, yy, zz2")]
    [InlineData("""[{"record_id":"1","choice___3":"1"}]""", "choice___3")]
    [InlineData("""[{"record_id":"1","choice___1":"1","other_complete":"2"}]""", "other_complete")]
    [InlineData("""[{"record_id":"1","choice___2":"1","field_trip_complete":"2","redcap_event_name":""}]""", null)]
    public async Task AnImportNamingAFieldTheProjectLacks_IsA400WithRedcapsText(string data, string? unknown)
    {
        // Adds a checkbox field with the choices 1 and 2. A checkbox is imported as one field per
        // choice, so `choice___1` and `choice___2` exist and `choice___3` does not.
        var dictionary = ProjectMetadata.Survey().Rows.Append(ProjectMetadata.Row("a", "field_trip", "text", "a"))
            .Append(new Dictionary<string, string>(ProjectMetadata.Row("choice", "field_trip", "checkbox", "Choice")) { ["select_choices_or_calculations"] = "1, One | 2, Two" });
        var imported = await client.PostAsync(("token", server.Token), ("content", "metadata"), ("format", "json"), ("data", JsonSerializer.Serialize(dictionary)));
        // The 32 survey fields plus "a" and "choice". This dictionary replaces the fixture's,
        // which had b, c and d as well.
        Assert.Equal("34", await imported.Content.ReadAsStringAsync());

        var response = await client.ImportAsync(data, forceAutoNumber: false);
        // In the accepted case `field_trip_complete`, the form's status field, and
        // `redcap_event_name` pass although neither is in the dictionary. `other_complete` is
        // refused, as no form has that name.
        if (unknown is null)
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            return;
        }
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The message lists the unknown names in the order they appear, one with an empty value
        // included: "zz, yy, zz2".
        Assert.Equal($$"""{"error":"The following fields were not found in the project as real data fields: {{unknown}}"}""", await response.Content.ReadAsStringAsync());
        // Record 1 of the second case has only known fields, yet it is not stored either.
        Assert.Empty(server.ExportRecords());
    }

    [Fact]
    public async Task TheDataDictionary_IsTheSurveysByDefault_ReplacedByAnImport_KeptAcrossRestarts_AndExported()
    {
        // Its own server and file, because the fixture was started with an extended dictionary and
        // could not show the default.
        await using var fresh = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(DbPath: Path.Combine(dir, "dict.db")));
        using var c = new RedcapClient(fresh.EndpointUrl, fresh.Token);
        // Exports the dictionary and returns the field names in order. On the way it checks that
        // each row has the full set of columns, so rows imported with only a few are covered too.
        async Task<string[]> Fields(RedcapClient on)
        {
            using var json = JsonDocument.Parse(await (await on.PostAsync(("token", on.Token), ("content", "metadata"), ("format", "json"))).Content.ReadAsStringAsync());
            var rows = json.RootElement.EnumerateArray().ToArray();
            Assert.All(rows, r => Assert.Equal(ProjectMetadata.Columns, r.EnumerateObject().Select(p => p.Name)));
            return rows.Select(r => r.GetProperty("field_name").GetString()!).ToArray();
        }
        Assert.Equal(RedcapClient.SurveyFields, await Fields(c));

        var bad = await c.PostAsync(("token", c.Token), ("content", "metadata"), ("data", """[{"field_name":"Bad Name","form_name":"f"}]"""));
        // The capital letters and the space make the name invalid. The dictionary checked below
        // comes from the next import alone.
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        // Leaves out "format", and gives two fields that replace all 32.
        await c.PostAsync(("token", c.Token), ("content", "metadata"), ("data", """[{"field_name":"record_id","form_name":"f","field_type":"text"},{"field_name":"age","form_name":"f","field_type":"text"}]"""));
        Assert.Equal(["record_id", "age"], await Fields(c));
        var token = fresh.Token;
        // Stopped early to free the file. `await using` disposes of it again at the end of the
        // test, so `DisposeAsync` has to bear a second call.
        await fresh.DisposeAsync();
        await using var again = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(Token: token, DbPath: Path.Combine(dir, "dict.db")));
        using var c2 = new RedcapClient(again.EndpointUrl, token);
        // No dictionary is passed at the restart, so the two fields come from the file and the
        // survey's default does not return.
        Assert.Equal(["record_id", "age"], await Fields(c2));

        using var project = JsonDocument.Parse(await (await c2.PostAsync(("token", token), ("content", "project"), ("format", "json"))).Content.ReadAsStringAsync());
        Assert.Equal(1, project.RootElement.GetProperty("record_autonumbering_enabled").GetInt32());
        Assert.Equal(0, project.RootElement.GetProperty("is_longitudinal").GetInt32());
    }

    [Fact]
    public async Task PastTheRateLimit_EveryRequestIs429_UntilTheLimitIsLifted()
    {
        // The two requests that follow use up the limit, and the third within the same minute is
        // refused.
        server.Faults.RequestsPerMinute = 2;
        Assert.Equal(HttpStatusCode.OK, (await client.NextRecordNameAsync()).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.ImportAsync("[" + RedcapClient.SurveyJson("5") + "]", forceAutoNumber: false)).StatusCode);
        var limited = await client.ImportAsync("[" + RedcapClient.SurveyJson("6") + "]", forceAutoNumber: false);
        Assert.Equal((HttpStatusCode)429, limited.StatusCode);
        Assert.Equal(RedcapDevServer.RateLimitBody, await limited.Content.ReadAsStringAsync());
        // The limit covers the record-name request as well as imports.
        Assert.Equal((HttpStatusCode)429, (await client.NextRecordNameAsync()).StatusCode);
        // The refused import of record 6 was not applied.
        Assert.Equal(["5"], server.ExportRecords().Select(r => r["record_id"]));
        // Zero means no limit and works at once, without waiting for the minute to pass.
        server.Faults.RequestsPerMinute = 0;
        Assert.Equal(HttpStatusCode.OK, (await client.NextRecordNameAsync()).StatusCode);
    }

    /// <summary>
    /// The cases are a boundary that differs from the one in the body, a header without a boundary,
    /// and a body that ends before its closing boundary.
    /// </summary>
    [Theory]
    [InlineData("multipart/form-data; boundary=XYZ", "--ABC\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\nx\r\n--ABC--\r\n")]
    [InlineData("multipart/form-data", "--ABC\r\n")]
    [InlineData("multipart/form-data; boundary=ABC", "--ABC\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\nx")]
    public async Task AMultipartBodyWithABadBoundary_IsA400(string contentType, string body)
    {
        using var content = new StringContent(body);
        // Replaces the text/plain type that StringContent sets by itself, so the server takes the
        // body for multipart.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        var response = await client.Http.PostAsync(server.EndpointUrl, content);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Only the start is compared, leaving the rest of the message free to differ between the
        // cases.
        Assert.StartsWith("""{"error":"The request body could not be read as a form""", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TheCommandsToken_ComesFromAnEnvironmentVariableOrAFile_AndStaysOutOfTheBanner()
    {
        // A token of the right form, so the command accepts it once it has been read from its
        // source.
        const string token = "0123456789ABCDEF0123456789ABCDEF";
        var file = Path.Combine(dir, "token.txt");
        // Ends with a line break, as a file saved from an editor would. The token must still match
        // without it.
        await File.WriteAllTextAsync(file, token + "\n");
        // Environment variables belong to the whole process, so a unique name keeps this one from
        // clashing with others.
        var variable = "FIELDTRIP_TEST_TOKEN_" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(variable, token);
        try
        {
            // The prefix says where the token is to be read from; the argument itself is not the
            // token.
            foreach (var argument in new[] { "env:" + variable, "file:" + file })
            {
                var stdout = new StringWriter();
                using var cts = new CancellationTokenSource();
                var run = RedcapDevCommand.RunAsync(null, argument, null, TextWriter.Synchronized(stdout), TextWriter.Null, cts.Token);
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (!stdout.ToString().Contains('\n') && DateTime.UtcNow < deadline) await Task.Delay(20);
                var url = Regex.Match(stdout.ToString(), @"http://127\.0\.0\.1:\d+/api/").Value;
                // The token is looked for in the whole output and not only in the first line.
                Assert.DoesNotContain(token, stdout.ToString());
                // The request succeeds with the token, which shows that it was read from its
                // source and not replaced by a generated one.
                using (var c = new RedcapClient(url, token))
                    Assert.Equal(HttpStatusCode.OK, (await c.NextRecordNameAsync()).StatusCode);
                await cts.CancelAsync();
                Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
            }
            var stderr = new StringWriter();
            // An unset variable and a missing file both count as bad arguments, with exit code 2.
            // Neither falls back to a generated token.
            Assert.Equal(2, await RedcapDevCommand.RunAsync(null, "env:" + variable + "_UNSET", null, TextWriter.Null, stderr, CancellationToken.None));
            Assert.Equal(2, await RedcapDevCommand.RunAsync(null, "file:" + file + ".missing", null, TextWriter.Null, stderr, CancellationToken.None));
            Assert.Contains("is not set", stderr.ToString());
        }
        finally
        {
            // Removed even when a check fails, since it would otherwise stay set for the rest of
            // the test process.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }
}
