using System.Collections.Concurrent;
using System.Net;
using System.Text;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Engine.Web;

/// <summary>
/// Sends HTTP requests on a shared <see cref="HttpClient"/> and hands their outcomes back on the
/// main loop, one at a time, in <see cref="DrainCompletions"/>. Many may be in flight at once.
/// </summary>
public sealed class WebRequests : IDisposable
{
    private readonly HttpClient _client;
    private readonly ConcurrentQueue<WebRequest> _completed = new();
    private readonly EngineLog _log;
    private int _inFlight;

    public WebRequests(TimeSpan defaultTimeout, EngineLog log)
    {
        DefaultTimeout = defaultTimeout;
        _log = log;
        // A redirect is an answer, not a delivery: a POST followed to a sign-in page turns into a GET
        // that answers 200 without the body ever reaching its service.
        _client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2), ConnectTimeout = TimeSpan.FromSeconds(10), AllowAutoRedirect = false })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request has its own
        };
    }

    public TimeSpan DefaultTimeout { get; set; }

    /// <summary>Requests sent whose outcome has not yet been handed to the main loop.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>POSTs the fields form-encoded (application/x-www-form-urlencoded).</summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null)
    {
        var body = new StringBuilder();
        foreach (var (k, v) in fields)
        {
            if (body.Length > 0) body.Append('&');
            body.Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v ?? string.Empty));
        }
        return Post(url, body.ToString(), "application/x-www-form-urlencoded", headers, timeout);
    }

    /// <summary>POSTs a body already encoded by the caller, sent byte for byte.</summary>
    public WebRequest Post(string url, string body, string contentType, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null)
    {
        var request = new WebRequest("POST", url, timeout ?? DefaultTimeout);
        var content = new SentTrackingContent(new UTF8Encoding(false).GetBytes(body), () => request.PendingBodySent = true);
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        Send(request, HttpMethod.Post, content, headers);
        return request;
    }

    public WebRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null)
    {
        var request = new WebRequest("GET", url, timeout ?? DefaultTimeout);
        Send(request, HttpMethod.Get, null, headers);
        return request;
    }

    private void Send(WebRequest request, HttpMethod method, HttpContent? content, IReadOnlyDictionary<string, string>? headers)
    {
        HttpRequestMessage message;
        try
        {
            message = new HttpRequestMessage(method, request.Url) { Content = content };
            if (headers is not null)
                foreach (var (k, v) in headers)
                    if (!message.Headers.TryAddWithoutValidation(k, v)) content?.Headers.TryAddWithoutValidation(k, v);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            request.PendingResult = WebResult.ConnectionError;
            request.PendingError = "Malformed URL";
            Interlocked.Increment(ref _inFlight);
            _completed.Enqueue(request);
            return;
        }
        Interlocked.Increment(ref _inFlight);
        // Started on a worker: the first request of a process spent 5 to 11 ms setting up the
        // client's connection machinery before its first await, inside the frame that sent it.
        _ = Task.Run(() => RunAsync(request, message));
    }

    private async Task RunAsync(WebRequest request, HttpRequestMessage message)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        timeout.CancelAfter(request.Timeout);
        try
        {
            using var response = await _client.SendAsync(message, timeout.Token).ConfigureAwait(false);
            request.PendingCode = (int)response.StatusCode;
            request.PendingText = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) request.PendingResult = WebResult.Success;
            else
            {
                request.PendingResult = WebResult.ProtocolError;
                request.PendingError = $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase ?? ((HttpStatusCode)response.StatusCode).ToString()}";
            }
        }
        catch (OperationCanceledException)
        {
            request.PendingResult = WebResult.ConnectionError;
            request.PendingTimedOut = !request.Token.IsCancellationRequested;
            request.PendingError = request.PendingTimedOut ? "Request timeout" : "Request aborted";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            request.PendingResult = WebResult.ConnectionError;
            request.PendingError = e.InnerException?.Message is { Length: > 0 } inner ? $"{e.Message} ({inner})" : e.Message;
        }
        finally
        {
            message.Dispose();
            _completed.Enqueue(request);
        }
    }

    /// <summary>Publishes finished requests; the host calls it at the start of each frame.</summary>
    public void DrainCompletions()
    {
        while (_completed.TryDequeue(out var request))
        {
            Interlocked.Decrement(ref _inFlight);
            try { request.Finish(); }
            catch (Exception e) { _log.Exception(e, "web request completion"); }
        }
    }

    public void Dispose() => _client.Dispose();
}
