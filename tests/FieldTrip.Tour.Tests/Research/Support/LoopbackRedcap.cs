using FieldTrip.Redcap;

namespace FieldTrip.Tour.Tests.Research.Support;

/// <summary>
/// The REDCap-compatible server that <c>fieldtrip redcap-dev</c> runs, on loopback, with the
/// synchronous members these tests use: a fault chosen per request, the request bodies as they
/// arrived, and the records as a dictionary of their answered fields.
/// </summary>
public sealed class LoopbackRedcap : IDisposable
{
    private readonly RedcapDevServer _server;
    private readonly List<string> _bodies = new();

    public LoopbackRedcap(string token, params string[] moreTokens)
    {
        _server = RedcapDevServer.StartAsync(new RedcapDevServerOptions(
            Token: token,
            AdditionalTokens: moreTokens,
            RequestRecorder: body => { lock (_bodies) _bodies.Add(body); })).GetAwaiter().GetResult();
        // Past the clients' time-outs here, yet short enough that a quit waiting for a hung send stays quick.
        HangTime = TimeSpan.FromSeconds(2);
    }

    public int Port => _server.Port;

    public string EndpointUrl => _server.EndpointUrl;

    public string Token => _server.Token;

    /// <summary>Chooses the fault of each request, given its form fields; null leaves it alone.</summary>
    public Func<IReadOnlyDictionary<string, string>, RedcapFaultKind?>? Faults
    {
        get => _server.Faults.Rule;
        set => _server.Faults.Rule = value;
    }

    public TimeSpan HangTime
    {
        get => TimeSpan.FromMilliseconds(_server.Faults.HangMs);
        set => _server.Faults.HangMs = (int)value.TotalMilliseconds;
    }

    public TimeSpan DelayTime
    {
        get => TimeSpan.FromMilliseconds(_server.Faults.DelayMs);
        set => _server.Faults.DelayMs = (int)value.TotalMilliseconds;
    }

    /// <summary>Every request body as it arrived, in order of arrival.</summary>
    public IReadOnlyList<string> Bodies
    {
        get { lock (_bodies) return _bodies.ToArray(); }
    }

    public int NextRecordName
    {
        get => int.Parse(_server.NextRecordNameAsync().GetAwaiter().GetResult());
        set => _server.SetNextRecordNameAsync(value).GetAwaiter().GetResult();
    }

    /// <summary>The records by name. An export lists every field a record was sent, empty where it
    /// holds no answer; only the answered ones are kept, as REDCap stores no empty value.</summary>
    public Dictionary<string, Dictionary<string, string>> ExportRecords() =>
        _server.ExportRecords().ToDictionary(
            r => r["record_id"],
            r => r.Where(f => f.Key == "record_id" || f.Value.Length > 0).ToDictionary(f => f.Key, f => f.Value));

    /// <summary>An endpoint on a loopback port that nothing listens on: every connection is refused.</summary>
    public static string RefusingEndpoint()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/api/";
    }

    /// <summary>Imports a data dictionary, as a researcher sets up the project.</summary>
    public void ImportMetadata(IEnumerable<string> fields)
    {
        var rows = fields.Select(f => ProjectMetadata.Row(f, "field_trip", "text", f));
        var json = System.Text.Json.JsonSerializer.Serialize(rows);
        using var http = new HttpClient();
        var answer = http.PostAsync(EndpointUrl, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = Token,
            ["content"] = "metadata",
            ["format"] = "json",
            ["data"] = json,
        })).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
    }

    public RedcapFaults FaultSettings => _server.Faults;

    public void Dispose() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
