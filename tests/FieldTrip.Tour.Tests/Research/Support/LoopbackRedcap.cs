using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using FieldTrip.Tour.Research;

namespace FieldTrip.Tour.Tests.Research.Support;

/// <summary>
/// A small REDCap stand-in on loopback for these tests: record import (forceAutoNumber,
/// returnContent=ids or count), generateNextRecordName, the token check, and a fault switch.
/// Its members follow FieldTrip.Redcap's RedcapDevServer (EndpointUrl, Token, ExportRecords), so
/// the tests can move to the real server by constructing that one instead.
/// </summary>
public sealed class LoopbackRedcap : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Dictionary<string, Dictionary<string, string>> _records = new();
    private readonly object _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<string> _tokens;
    private int _next = 1;

    public LoopbackRedcap(string token = "0123456789ABCDEF0123456789ABCDEF", params string[] moreTokens)
    {
        Token = token;
        _tokens = moreTokens.Append(token).ToHashSet();
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start(512);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public string EndpointUrl => $"http://127.0.0.1:{Port}/api/?";

    public string Token { get; }

    /// <summary>Chooses the fault of each request, given its decoded parameters.</summary>
    public Func<IReadOnlyDictionary<string, string>, RedcapFault> Faults { get; set; } = _ => RedcapFault.None;

    public TimeSpan HangTime { get; set; } = TimeSpan.FromSeconds(2);

    public TimeSpan DelayTime { get; set; } = TimeSpan.FromSeconds(0.2);

    /// <summary>Every request body as it arrived.</summary>
    public List<string> Bodies { get; } = new();

    public int NextRecordName
    {
        get { lock (_gate) return _next; }
        set { lock (_gate) _next = value; }
    }

    public Dictionary<string, Dictionary<string, string>> ExportRecords()
    {
        lock (_gate) return _records.ToDictionary(r => r.Key, r => new Dictionary<string, string>(r.Value));
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => HandleAsync(client));
        }
    }

    // A bare HTTP/1.1 exchange, one request per connection, so that a drop really closes the socket.
    private async Task HandleAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var body = await ReadBodyAsync(stream);
            if (body is null) return;
            lock (_gate) Bodies.Add(body);
            var form = FormParameters.Decode(body).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Last().Value);
            switch (Faults(form))
            {
                case RedcapFault.Drop:
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                case RedcapFault.Error500:
                    await Answer(stream, 500, "{\"error\":\"internal\"}");
                    return;
                case RedcapFault.Hang:
                    try { await Task.Delay(HangTime, _stop.Token); } catch (OperationCanceledException) { }
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                case RedcapFault.Delay:
                    await Task.Delay(DelayTime);
                    break;
                case RedcapFault.NoDigits:
                    Handle(form);
                    await Answer(stream, 200, "[\"ok\"]");
                    return;
            }
            var (status, text) = Handle(form);
            await Answer(stream, status, text);
        }
        catch (Exception) { /* the client went away */ }
    }

    private static async Task<string?> ReadBodyAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[8192];
        int headerEnd;
        while ((headerEnd = IndexOfHeaderEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        var headers = Encoding.ASCII.GetString(buffer.ToArray(), 0, headerEnd);
        var length = 0;
        foreach (var line in headers.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        while (buffer.Count < headerEnd + 4 + length)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        return Encoding.UTF8.GetString(buffer.ToArray(), headerEnd + 4, length);
    }

    private static int IndexOfHeaderEnd(List<byte> b)
    {
        for (var i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    private (int, string) Handle(Dictionary<string, string> form)
    {
        if (!form.TryGetValue("token", out var token) || !_tokens.Contains(token))
            return (403, "{\"error\":\"You do not have permissions to use the API\"}");
        switch (form.GetValueOrDefault("content"))
        {
            case "generateNextRecordName":
                lock (_gate) return (200, _next.ToString());
            case "record":
                return Import(form);
            default:
                return (400, "{\"error\":\"The value of the parameter \\\"content\\\" is not valid\"}");
        }
    }

    private (int, string) Import(Dictionary<string, string> form)
    {
        List<Dictionary<string, string>> rows;
        try
        {
            rows = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(form.GetValueOrDefault("data") ?? "") ?? new();
        }
        catch (JsonException) { return (400, "{\"error\":\"The data being imported is not formatted correctly\"}"); }
        var auto = string.Equals(form.GetValueOrDefault("forceAutoNumber"), "true", StringComparison.OrdinalIgnoreCase);
        var names = new List<string>();
        lock (_gate)
        {
            foreach (var row in rows)
            {
                var name = auto ? (_next++).ToString() : row.GetValueOrDefault("record_id") ?? "";
                if (name.Length == 0) return (400, "{\"error\":\"record_id is missing\"}");
                if (!auto && int.TryParse(name, out var n) && n >= _next) _next = n + 1;
                if (!_records.TryGetValue(name, out var stored)) _records[name] = stored = new() { ["record_id"] = name };
                // Like REDCap's normal overwrite: only fields that carry a value replace what is there.
                foreach (var (k, v) in row)
                    if (k != "record_id" && v.Length > 0) stored[k] = v;
                names.Add(name);
            }
        }
        return form.GetValueOrDefault("returnContent") == "ids"
            ? (200, JsonSerializer.Serialize(names))
            : (200, $"{{\"count\": {names.Count}}}");
    }

    private static async Task Answer(NetworkStream stream, int status, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reason = status switch { 200 => "OK", 400 => "Bad Request", 403 => "Forbidden", _ => "Internal Server Error" };
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head);
        await stream.WriteAsync(bytes);
        await stream.FlushAsync();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
