using FieldTrip.Engine.Routines;

namespace FieldTrip.Engine.Web;

/// <summary>
/// An HTTP request in flight. A routine yields it to wait; its outcome becomes visible on the main
/// loop, in the frame in which <see cref="IsDone"/> turns true.
/// </summary>
public sealed class WebRequest : IPendingRequest, IDisposable
{
    private readonly CancellationTokenSource _cancel = new();

    internal WebRequest(string method, string url, TimeSpan timeout)
    {
        Method = method;
        Url = url;
        Timeout = timeout;
    }

    public string Method { get; }

    public string Url { get; }

    public TimeSpan Timeout { get; }

    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>The response body as text (also for error statuses); empty without an answer.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>HTTP status, or 0 without an answer.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Null on success; otherwise what went wrong, e.g. "HTTP/1.1 500 Internal Server Error".</summary>
    public string? Error { get; private set; }

    public bool TimedOut { get; private set; }

    /// <summary>
    /// Whether the body began to go out on a connection: only then can a request without an answer
    /// have reached the server. A refused or unreachable connection leaves it false.
    /// </summary>
    public bool BodySent { get; private set; }

    public event Action<WebRequest>? Completed;

    internal CancellationToken Token => _cancel.Token;

    // Filled by the network task, published by Finish on the main loop.
    internal WebResult PendingResult;
    internal string PendingText = string.Empty;
    internal int PendingCode;
    internal string? PendingError;
    internal bool PendingTimedOut;
    internal volatile bool PendingBodySent;

    /// <summary>Stops waiting for the answer; completes as a connection error. Nothing, once done.</summary>
    public void Abort()
    {
        if (!IsDone) _cancel.Cancel();
    }

    internal void Finish()
    {
        Result = PendingResult;
        Text = PendingText;
        ResponseCode = PendingCode;
        Error = PendingError;
        TimedOut = PendingTimedOut;
        BodySent = PendingBodySent;
        IsDone = true;
        Dispose();
        Completed?.Invoke(this);
    }

    /// <summary>Frees the cancellation the request waits on; a done request has freed it already.</summary>
    public void Dispose() => _cancel.Dispose();
}
