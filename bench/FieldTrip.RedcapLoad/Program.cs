// Load test of the REDCap dev server on loopback: N concurrent clients, each on its own
// connection, play participants the way the field trip does: one auto-numbered import
// with returnContent=ids, then follow-up imports of all 32 fields into the name it answered.
// Stops after --requests imports or --seconds, whichever comes first.
//   dotnet run -c Release --project bench/FieldTrip.RedcapLoad -- [--clients 32] [--requests 20000] [--seconds 20] [--followups 4]
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using FieldTrip.Redcap;

// Arg returns the fallback for a missing, non-numeric, zero or negative value, so the array and
// the percentile code below get counts of at least 1. It also means --followups 0 runs with 4.
var clients = Arg("--clients", 32);
var maxRequests = Arg("--requests", 20000);
var seconds = Arg("--seconds", 20);
var followups = Arg("--followups", 4);

// 18 names written out plus 7 pre and 7 post locations make the 32 fields.
string[] fields =
[
    "record_id", "upperdam_attempt", "stoneford_attempt", "ridgecut_attempt", "ashlock_attempt",
    "limekiln_attempt", "furnacehill_attempt", "millbrook_attempt", "action_id", "action_type",
    "photosphere", "timestamp", "location_number_pre", "change_number_pre", "location_timestamp_pre",
    "location_number_post", "change_number_post", "location_timestamp_post",
    .. Enumerable.Range(1, 7).Select(k => $"location{k}_pre"),
    .. Enumerable.Range(1, 7).Select(k => $"location{k}_post"),
];

var dbPath = Path.Combine(Path.GetTempPath(), $"fieldtrip-redcapload-{Guid.NewGuid():N}.db");
await using var server = await RedcapDevServer.StartAsync(new RedcapDevServerOptions(DbPath: dbPath));
Console.WriteLine($"server {server.EndpointUrl}, {clients} clients, at most {maxRequests} imports or {seconds} s, 1 + {followups} imports per participant");

// Warm-up (JIT, SQLite page cache) on a throw-away client, not measured.
using (var warm = NewClient())
    for (var i = 0; i < 200; i++) await ImportAsync(warm, Record("3", i), autoNumber: true);
// Taken after the warm-up so that its records can be subtracted from the final count.
var warmRecords = server.ExportRecords().Count;

// One entry per permitted import, allocated before the clock starts. Each client writes only the
// slots it claimed, so no lock is needed.
var latencies = new long[maxRequests];
var issued = 0;
var errors = 0;
var participants = 0;
// The token is checked between imports and not passed to the requests, so an import under way when
// time runs out still finishes and is timed.
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
var watch = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
{
    using var http = NewClient();
    var step = 0;
    while (!stop.IsCancellationRequested)
    {
        string? name = null;
        for (var k = 0; k <= followups && !stop.IsCancellationRequested; k++)
        {
            // Claims a zero-based slot atomically. With 20000 requests, slots 0 to 19999 are sent
            // and a client that draws 20000 or more leaves.
            var slot = Interlocked.Increment(ref issued) - 1;
            if (slot >= maxRequests) return;
            var start = Stopwatch.GetTimestamp();
            // Without a name yet, the import carries the placeholder id 3 and asks for a number;
            // later ones send the answered name with numbering off.
            var (ok, body) = await ImportAsync(http, Record(name ?? "3", step++), autoNumber: name is null);
            latencies[slot] = Stopwatch.GetTimestamp() - start;
            // A failure ends this participant, and the outer loop starts another with no name. The
            // failed import's latency stays in the figures.
            if (!ok) { Interlocked.Increment(ref errors); break; }
            if (name is null)
            {
                name = Regex.Match(body, "[0-9]+").Value;
                Interlocked.Increment(ref participants);
            }
        }
    }
})));
watch.Stop();

// Clients that drew a slot past the limit also raised issued, so it can exceed the imports sent.
var done = Math.Min(issued, maxRequests);
var sorted = latencies.Take(done).Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
// Nearest-rank percentile: for p50 of 5 samples, the ceiling of 2.5 is 3, which picks index 2, the
// middle one.
double Pct(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p / 100 * sorted.Length) - 1)];
// Follow-ups reuse their participant's name, so new records should equal participants.
var stored = server.ExportRecords().Count - warmRecords;
Console.WriteLine($"imports {done} in {watch.Elapsed.TotalSeconds:F2} s: {done / watch.Elapsed.TotalSeconds:F0} requests/s");
Console.WriteLine($"latency ms: p50 {Pct(50):F2}  p90 {Pct(90):F2}  p99 {Pct(99):F2}  max {sorted.LastOrDefault():F2}");
Console.WriteLine($"errors {errors}; participants {participants}; records stored {stored} ({(stored == participants ? "matches" : "MISMATCH")})");
var dbBytes = new FileInfo(dbPath).Length + (File.Exists(dbPath + "-wal") ? new FileInfo(dbPath + "-wal").Length : 0);
// Stops the server before its database files are deleted.
await server.DisposeAsync();
foreach (var p in new[] { dbPath, dbPath + "-wal", dbPath + "-shm" }) File.Delete(p);
Console.WriteLine($"database {dbBytes / 1024} KiB (deleted)");
return errors == 0 && stored == participants ? 0 : 1;

HttpClient NewClient() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { Timeout = TimeSpan.FromSeconds(30) };

string Record(string id, int step)
{
    var sb = new StringBuilder("{");
    foreach (var f in fields)
    {
        // Fills about a third of the fields, shifting with step: timestamp has 9 letters, so step
        // 0 gives 0:timestamp and step 1 leaves it empty.
        var value = f == "record_id" ? id : (step + f.Length) % 3 == 0 ? $"{step}:{f}" : "";
        sb.Append('"').Append(f).Append("\":\"").Append(value).Append("\",");
    }
    // Overwrites the trailing comma with the closing brace.
    sb[^1] = '}';
    return sb.ToString();
}

async Task<(bool Ok, string Body)> ImportAsync(HttpClient http, string record, bool autoNumber)
{
    var form = $"token={server.Token}&content=record&format=json&forceAutoNumber={(autoNumber ? "True" : "False")}"
        + $"&data={Uri.EscapeDataString("[" + record + "]")}&returnContent=ids";
    using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(form));
    content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
    // A connection failure becomes a failed import, so the client's task carries on and the error
    // is counted.
    try
    {
        using var response = await http.PostAsync(server.EndpointUrl + "?", content);
        return (response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }
    catch (HttpRequestException)
    {
        return (false, "");
    }
}

int Arg(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
}
