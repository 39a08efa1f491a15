using System.Text.RegularExpressions;
using FieldTrip.Desktop.Tests.Content;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>
/// The shipped study ride, headless, and then <c>fieldtrip records</c>: one record whose every
/// field holds what the ride did, with the watershed map's two responses linked to it. Against the
/// app's own server; with the server out of reach and an upload afterwards; with the station imports
/// failing and an upload afterwards.
/// </summary>
public partial class StudyRideTests
{
    // What the ride does at each stop that logs, in order: Look around closes the narration, Next
    // goes on; at the fly-over the ride goes back to the tutorial once, then skips the movie; at
    // Upper Dam the narration is first read to its end, the journal opened and closed, the quiz
    // answered wrong once and then right and the photo opened; at Stoneford the quiz the same.
    private static readonly (string Station, string[] Actions)[] Stops =
    [
        ("Tutorial", ["Exit narration", "Continue to the next photosphere"]),
        ("Fly-over", []), // back to the tutorial
        ("Tutorial", ["Exit narration", "Continue to the next photosphere"]),
        ("Fly-over", ["Continue to the next photosphere"]), // skipped
        ("Upper Dam",
        [
            .. Enumerable.Repeat("Continue on narration", 5), "Exit narration",
            "Open the journal", "Open the gallery", "Open the glossary", "Exit the journal", "Exit the gallery", "Exit the glossary",
            "Open the question", "Return from the question", "Open the photo", "Continue to the next photosphere",
        ]),
        ("Upper Dam", ["Exit narration", "Continue to the next photosphere"]),
        ("Upper Dam", ["Exit narration", "Continue to the next photosphere"]),
        ("Stoneford", ["Exit narration", "Open the question", "Return from the question", "Continue to the next photosphere"]),
        .. new[] { "Ridge Cut", "Ashlock", "Limekiln", "Furnace Hill", "Marketville", "Millbrook", "Keelhaven", "Keelhaven", "Keelhaven", "Epilogue", "Meeting point", "360 player" }
            .Select(s => (s, new[] { "Exit narration", "Continue to the next photosphere" })),
    ];

    private const string Token = "0123456789ABCDEF0123456789ABCDEF";

    // The map survey's answers as the ride gives them: the pre-test's with three wrong, the post-test's the key.
    private static readonly string[] MapPre = ["3", "6", "2", "9", "1", "4", "5", "1", "5"];
    private static readonly string[] MapPost = ["3", "6", "8", "9", "2", "4", "7", "1", "5"];

    [Fact]
    public void The_study_ride_ends_in_one_record_holding_exactly_what_the_ride_did()
    {
        var app = new AppRun();
        Ride(app);
        AssertTheRidesRecord(Records(app));
        AssertThePhotosAreJournaled(app);
        AssertTheMapAnswers(FieldTrip.Redcap.RedcapDevServer.ReadFormResponses(Path.Combine(app.Root, "data", "redcap-dev.sqlite")));
    }

    [Fact]
    public async Task Ridden_with_the_server_unreachable_the_upload_brings_the_same_single_record()
    {
        var app = new AppRun();
        await using var server = Server(app);
        var closed = $"http://127.0.0.1:{ClosedPort()}";
        Configure(app, $"{closed}/api/", $"{closed}/forms/watershed-pre/formResponse", $"{closed}/forms/watershed-post/formResponse");
        Ride(app);
        Assert.Empty(server.ExportRecords());
        Assert.Equal(2, File.ReadAllLines(Path.Combine(app.Root, "data", "sdcard", "Download", "OfflineData", "form_offline.txt")).Length);
        var data = Path.Combine(app.Root, "data", "sdcard", "Download", "OfflineData", "redcap_data.txt");
        Assert.Equal(9, File.ReadAllLines(data).Length); // the pre-test, seven stations, the post-test

        Configure(app, server);
        var (code, output, errors) = app.Run("upload");
        Assert.True(code == 0, $"exit {code}: {output}{errors}");
        Assert.Contains("Map survey responses: 2 sent, 0 already in, 0 failed, 0 skipped.", output);
        AssertTheRidesRecord(Records(app));
        AssertTheMapAnswers(server.FormResponses());
    }

    [Fact]
    public async Task With_the_station_imports_failing_the_upload_still_completes_the_one_record()
    {
        var app = new AppRun();
        await using var server = Server(app);
        // The station forms carry an attempt count; the pre- and post-test imports go through.
        server.Faults.Rule = f => f.TryGetValue("data", out var d) && AttemptSent().IsMatch(d) ? FieldTrip.Redcap.RedcapFaultKind.ServerError : null;
        Configure(app, server);
        Ride(app);
        Assert.Equal(7, server.Faults.InjectedCount(FieldTrip.Redcap.RedcapFaultKind.ServerError));

        server.Faults.Rule = null;
        var (code, output, errors) = app.Run("upload");
        Assert.True(code == 0, $"exit {code}: {output}{errors}");
        AssertTheRidesRecord(Records(app));
    }

    private static void Ride(AppRun app)
    {
        var script = Path.Combine(ShippedContentTests.ContentRoot(), "scripts", "study-ride.txt");
        var (code, _, errors) = app.Run("play", "--headless", "--script", script);
        Assert.True(code == 0, $"exit {code}: {errors}");
    }

    private static FieldTrip.Redcap.RedcapDevServer Server(AppRun app) =>
        FieldTrip.Redcap.RedcapDevServer.StartAsync(new FieldTrip.Redcap.RedcapDevServerOptions(0, Token, Path.Combine(app.Root, "server.sqlite"))).GetAwaiter().GetResult();

    private static void Configure(AppRun app, FieldTrip.Redcap.RedcapDevServer server) =>
        Configure(app, server.EndpointUrl, server.FormResponseUrl("watershed-pre"), server.FormResponseUrl("watershed-post"));

    private static void Configure(AppRun app, string endpoint, string pre, string post)
    {
        Directory.CreateDirectory(Path.Combine(app.Root, "config"));
        File.WriteAllText(Path.Combine(app.Root, "config", "research.json"),
            $$$"""{"API_PATH": "{{{endpoint}}}", "API_TOKEN": "{{{Token}}}", "OFFLINE_API_TOKEN": "{{{Token}}}", "REDCAP_TIMEOUT_SECONDS": 3, "Forms": {"WatershedPre": {"Url": "{{{pre}}}"}, "WatershedPost": {"Url": "{{{post}}}"}, "TimeoutSeconds": 3}}""");
    }

    private static void AssertTheMapAnswers(IReadOnlyList<FieldTrip.Redcap.Forms.StoredFormResponse> responses)
    {
        Assert.Equal(["watershed-pre", "watershed-post"], responses.Select(r => r.FormId));
        Assert.Equal(MapPre, responses[0].Pairs.Skip(1).Select(p => p.Value));
        Assert.Equal(MapPost, responses[1].Pairs.Skip(1).Select(p => p.Value));
        Assert.Equal(responses[0].Pairs[0].Value, responses[1].Pairs[0].Value); // one run, one session id
    }

    private static int ClosedPort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    // The records as `fieldtrip records --csv` gives them, each as field and value.
    private static List<Dictionary<string, string>> Records(AppRun app)
    {
        var csv = Path.Combine(app.Root, "records.csv");
        var (code, _, errors) = app.Run("records", "--csv", csv);
        Assert.True(code == 0, $"exit {code}: {errors}");
        var lines = File.ReadAllLines(csv);
        Assert.All(lines, l => Assert.DoesNotContain('"', l));
        var header = lines[0].Split(',');
        return lines.Skip(1).Select(l => header.Zip(l.Split(',')).ToDictionary(p => p.First, p => p.Second)).ToList();
    }

    private static void AssertTheRidesRecord(List<Dictionary<string, string>> records)
    {
        var record = Assert.Single(records);
        var entries = Stops.SelectMany(s => s.Actions.Select(a => (Action: a, s.Station))).ToArray();
        // The run's first logged action is not "Continue on narration", so every log text starts with ";".
        string Log(IEnumerable<string> parts) => ";" + string.Join(";", parts);
        var expected = new Dictionary<string, string>
        {
            ["record_id"] = "1",
            ["action_id"] = Log(Enumerable.Range(1, entries.Length).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            ["action_type"] = Log(entries.Select(e => e.Action)),
            ["photosphere"] = Log(entries.Select(e => e.Station)),
            ["location_number_pre"] = "3;5;3",
            ["change_number_pre"] = "1;1;2",
            ["location_number_post"] = "9;1",
            ["change_number_post"] = "1;1",
        };
        foreach (var stem in new[] { "upperdam", "stoneford", "ridgecut", "ashlock", "limekiln", "furnacehill", "millbrook" }) expected[stem + "_attempt"] = "1";
        expected["upperdam_attempt"] = expected["stoneford_attempt"] = "2"; // one wrong answer each
        // Pre-test options 3, 5, 1, 7, 4, blank, 1 and post-test 3, 5, 4, 7, 2, 6, 2 against the key 3, 5, 4, 7, 2, 6, 1.
        var pre = new[] { 1, 1, 0, 1, 0, 0, 1 };
        var post = new[] { 1, 1, 1, 1, 1, 1, 0 };
        for (var k = 1; k <= 7; k++)
        {
            expected[$"location{k}_pre"] = pre[k - 1].ToString(System.Globalization.CultureInfo.InvariantCulture);
            expected[$"location{k}_post"] = post[k - 1].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var times = new[] { "timestamp", "location_timestamp_pre", "location_timestamp_post" };
        var map = FieldTrip.Tour.WatershedMap.FormLinks.Columns;
        Assert.Equal(32 + map.Count, record.Count);
        Assert.Equal(expected.OrderBy(p => p.Key), record.Where(p => !times.Contains(p.Key) && !map.Contains(p.Key)).OrderBy(p => p.Key));
        // The map survey's responses, one per test, linked to the record through the run's session.
        Assert.Matches("^[0-9]+$", record["map_session_id"]);
        Assert.Matches("^[0-9a-f]{32}$", record["map_pre_response_id"]);
        Assert.Matches("^[0-9a-f]{32}$", record["map_post_response_id"]);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}Z$", record["map_post_time"]);
        Assert.Equal(entries.Length, TimeList(record["timestamp"][1..]));
        Assert.Equal(3, TimeList(record["location_timestamp_pre"]));
        Assert.Equal(2, TimeList(record["location_timestamp_post"]));
    }

    // The record has no field for the meeting point's photo task: where each photo went is in the
    // run's action journal only, beside the log's own entries.
    private static void AssertThePhotosAreJournaled(AppRun app)
    {
        var journal = Assert.Single(Directory.GetFiles(Path.Combine(app.Root, "data", "ActionLogs")));
        var notes = File.ReadAllLines(journal).Where(l => l.StartsWith("-\t", StringComparison.Ordinal)).Select(l => string.Join('\t', l.Split('\t')[..3]));
        Assert.Equal(
        [
            "-\tDrop the photo UPPERDAM in box1\tMeeting point",
            "-\tDrop the photo MILLBROOK in box2\tMeeting point",
            "-\tDrop the photo KEELHAVEN in box3\tMeeting point",
            "-\tSubmit the photos: box1 UPPERDAM, box2 MILLBROOK, box3 KEELHAVEN\tMeeting point",
        ], notes);
    }

    // The number of times of day in a ";" list, each hours, minutes and seconds.
    private static int TimeList(string text)
    {
        var parts = text.Split(';');
        Assert.All(parts, t => Assert.Matches(TimeOfDay(), t));
        return parts.Length;
    }

    [GeneratedRegex(@"^\d{1,2}:\d{2}:\d{2}( ?[AP]M)?$")]
    private static partial Regex TimeOfDay();

    [GeneratedRegex(@"_attempt%22%3a%22\d|_attempt"":""\d")]
    private static partial Regex AttemptSent();
}
