using System.Text.RegularExpressions;
using FieldTrip.Desktop.Tests.Content;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>
/// The shipped study ride, headless against the app's own REDCap-compatible server, and then
/// <c>fieldtrip records</c>: one record whose every field holds what the ride did.
/// </summary>
public partial class StudyRideTests
{
    // What the ride does at each stop that logs, in order: Look around closes the narration, Next
    // goes on; at Upper Dam the narration is first read to its end.
    private static readonly (string Station, string[] Actions)[] Stops =
    [
        ("Tutorial", ["Exit narration", "Continue to the next photosphere"]),
        ("Fly-over", ["Exit narration"]),
        ("Tutorial", ["Exit narration", "Continue to the next photosphere"]),
        ("Fly-over", ["Exit narration"]),
        ("Upper Dam", [.. Enumerable.Repeat("Continue on narration", 5), "Exit narration", "Continue to the next photosphere"]),
        ("Upper Dam", ["Exit narration", "Continue to the next photosphere"]),
        ("Upper Dam", ["Exit narration", "Continue to the next photosphere"]),
        .. new[] { "Stoneford", "Ridge Cut", "Ashlock", "Limekiln", "Furnace Hill", "Marketville", "Millbrook", "Keelhaven", "Keelhaven", "Keelhaven", "Epilogue", "Meeting point", "360 player" }
            .Select(s => (s, new[] { "Exit narration", "Continue to the next photosphere" })),
    ];

    [Fact]
    public void The_study_ride_ends_in_one_record_holding_exactly_what_the_ride_did()
    {
        var app = new AppRun();
        var script = Path.Combine(ShippedContentTests.ContentRoot(), "scripts", "study-ride.txt");
        var (code, _, errors) = app.Run("play", "--headless", "--script", script);
        Assert.True(code == 0, $"exit {code}: {errors}");

        var csv = Path.Combine(app.Root, "records.csv");
        (code, _, errors) = app.Run("records", "--csv", csv);
        Assert.True(code == 0, $"exit {code}: {errors}");
        var lines = File.ReadAllLines(csv);
        Assert.Equal(2, lines.Length); // a header and ONE record
        Assert.DoesNotContain('"', lines[1]);
        var record = lines[0].Split(',').Zip(lines[1].Split(',')).ToDictionary(p => p.First, p => p.Second);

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
        // Pre-test options 3, 5, 1, 7, 4, blank, 1 and post-test 3, 5, 4, 7, 2, 6, 2 against the key 3, 5, 4, 7, 2, 6, 1.
        var pre = new[] { 1, 1, 0, 1, 0, 0, 1 };
        var post = new[] { 1, 1, 1, 1, 1, 1, 0 };
        for (var k = 1; k <= 7; k++)
        {
            expected[$"location{k}_pre"] = pre[k - 1].ToString(System.Globalization.CultureInfo.InvariantCulture);
            expected[$"location{k}_post"] = post[k - 1].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var times = new[] { "timestamp", "location_timestamp_pre", "location_timestamp_post" };
        Assert.Equal(32, record.Count);
        Assert.Equal(expected.OrderBy(p => p.Key), record.Where(p => !times.Contains(p.Key)).OrderBy(p => p.Key));
        Assert.Equal(entries.Length, TimeList(record["timestamp"][1..]));
        Assert.Equal(3, TimeList(record["location_timestamp_pre"]));
        Assert.Equal(2, TimeList(record["location_timestamp_post"]));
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
}
