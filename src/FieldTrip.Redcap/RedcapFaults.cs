namespace FieldTrip.Redcap;

/// <summary>The kinds of fault the dev server can inject into a request.</summary>
public enum RedcapFaultKind
{
    /// <summary>No fault: the request is handled normally.</summary>
    None,

    /// <summary>Wait <see cref="FaultPlan{TKind, TRequest}.DelayMs"/> before handling the request, which then
    /// goes on normally (or with the fault rolled for it).</summary>
    Delay,

    /// <summary>Abort the HTTP connection without an answer, before the request is applied.</summary>
    Drop,

    /// <summary>Answer HTTP 500 with an error JSON, before the request is applied.</summary>
    ServerError,

    /// <summary>Answer HTTP 200 with the body <c>OK</c> (no digits), before the request is applied.</summary>
    NoDigits,

    /// <summary>Apply the request (an import is committed), then abort the connection without an
    /// answer: the request reached the server but its answer was lost.</summary>
    DropAfterApply,

    /// <summary>Answer HTTP 429, as REDCap does past its API rate limit (see <see cref="RedcapFaults.RequestsPerMinute"/>).</summary>
    RateLimited,

    /// <summary>Hold the request for <see cref="FaultPlan{TKind, TRequest}.HangMs"/> without applying it, then
    /// abort the connection: a server that stopped answering, which a client with a shorter
    /// time-out gives up on first.</summary>
    Hang,
}

/// <summary>
/// Fault injection for the REDCap route (see <see cref="FaultPlan{TKind, TRequest}"/>): the rule
/// sees a request's form fields (the first value of each); beyond the shared layers, a rate limit
/// and <see cref="ImportsOnly"/>.
/// </summary>
public sealed class RedcapFaults : FaultPlan<RedcapFaultKind, IReadOnlyDictionary<string, string>>
{
    private readonly Queue<DateTime> recent = new();
    private int requestsPerMinute;
    private bool importsOnly;

    public RedcapFaults(int seed = 1)
        : base(seed, RedcapFaultKind.Delay,
            RedcapFaultKind.Drop, RedcapFaultKind.ServerError, RedcapFaultKind.NoDigits, RedcapFaultKind.DropAfterApply, RedcapFaultKind.Hang)
    {
    }

    protected override string EndingTooLikely => "The probabilities of drop, server error, no digits, drop after apply and hang add up to more than 1.";

    /// <summary>
    /// REDCap's API rate limit: the server takes this many requests in any minute and answers the
    /// next ones HTTP 429 until the minute has passed. 0 (the default) sets no limit.
    /// </summary>
    public int RequestsPerMinute
    {
        get { lock (Sync) return requestsPerMinute; }
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); lock (Sync) { requestsPerMinute = value; recent.Clear(); } }
    }

    /// <summary>Counts a request against the limit; true when it goes past it (the request is then not counted).</summary>
    internal bool OverLimit(DateTime now)
    {
        lock (Sync)
        {
            if (requestsPerMinute == 0) return false;
            while (recent.Count > 0 && now - recent.Peek() >= TimeSpan.FromMinutes(1)) recent.Dequeue();
            if (recent.Count >= requestsPerMinute)
            {
                Count(RedcapFaultKind.RateLimited);
                return true;
            }
            recent.Enqueue(now);
            return false;
        }
    }

    /// <summary>Inject faults only into record imports; other requests (record-name request,
    /// export) are then never faulted and do not take queued faults. The <see cref="FaultPlan{TKind, TRequest}.Rule"/>
    /// still chooses for every request: it sees the content and can tell for itself.</summary>
    public bool ImportsOnly
    {
        get { lock (Sync) return importsOnly; }
        set { lock (Sync) importsOnly = value; }
    }

    /// <summary>Probability (0 to 1) that a request is delayed; rolled independently of the others.</summary>
    public double DelayProbability { get => Probability(RedcapFaultKind.Delay); set => SetProbability(RedcapFaultKind.Delay, value); }

    /// <summary>Probability that the connection is dropped before the request is applied.</summary>
    public double DropProbability { get => Probability(RedcapFaultKind.Drop); set => SetProbability(RedcapFaultKind.Drop, value); }

    /// <summary>Probability of an HTTP 500 answer.</summary>
    public double ServerErrorProbability { get => Probability(RedcapFaultKind.ServerError); set => SetProbability(RedcapFaultKind.ServerError, value); }

    /// <summary>Probability of an HTTP 200 answer without digits.</summary>
    public double NoDigitsProbability { get => Probability(RedcapFaultKind.NoDigits); set => SetProbability(RedcapFaultKind.NoDigits, value); }

    /// <summary>Probability that the request is applied and its answer then dropped.</summary>
    public double DropAfterApplyProbability { get => Probability(RedcapFaultKind.DropAfterApply); set => SetProbability(RedcapFaultKind.DropAfterApply, value); }

    /// <summary>Probability that the request hangs (see <see cref="RedcapFaultKind.Hang"/>).</summary>
    public double HangProbability { get => Probability(RedcapFaultKind.Hang); set => SetProbability(RedcapFaultKind.Hang, value); }

    protected override void ClearMore()
    {
        requestsPerMinute = 0;
        recent.Clear();
    }

    /// <summary>Decides the faults of one request: whether to delay it first, and the fault that
    /// then ends it (<see cref="RedcapFaultKind.None"/> to handle it normally).</summary>
    /// <param name="fields">The request's form fields, for the rule.</param>
    internal (int DelayMs, RedcapFaultKind Fault) Decide(bool isImport, IReadOnlyDictionary<string, string> fields)
    {
        bool faultable;
        lock (Sync) faultable = !importsOnly || isImport;
        return Decide(fields, faultable);
    }
}
