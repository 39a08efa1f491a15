namespace FieldTrip.Redcap;

/// <summary>The kinds of fault the dev server can inject into a request.</summary>
public enum RedcapFaultKind
{
    /// <summary>No fault: the request is handled normally.</summary>
    None,

    /// <summary>Wait <see cref="RedcapFaults.DelayMs"/> before handling the request, which then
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

    /// <summary>Hold the request for <see cref="RedcapFaults.HangMs"/> without applying it, then
    /// abort the connection: a server that stopped answering, which a client with a shorter
    /// time-out gives up on first.</summary>
    Hang,
}

/// <summary>
/// Fault injection for the dev server, settable while it runs (thread-safe). Three sources of
/// faults, asked in this order: a <see cref="Rule"/> that looks at the request itself; a queue
/// filled by <see cref="FailNext"/>, which the next requests take one each; and otherwise
/// per-request probabilities rolled with a seeded <see cref="Random"/>, so a sequence of requests
/// sent one after another meets the same faults on every run with the same seed.
/// </summary>
public sealed class RedcapFaults
{
    private readonly object sync = new();
    private readonly Queue<RedcapFaultKind> queue = new();
    private readonly Dictionary<RedcapFaultKind, int> injected = new();
    private Random random;
    private int seed;
    private int delayMs = 200;
    private int hangMs = 30_000;
    private bool importsOnly;
    private Func<IReadOnlyDictionary<string, string>, RedcapFaultKind?>? rule;
    private double delayProbability, dropProbability, serverErrorProbability, noDigitsProbability, dropAfterApplyProbability, hangProbability;

    private readonly Queue<DateTime> recent = new();
    private int requestsPerMinute;

    /// <summary>
    /// REDCap's API rate limit: the server takes this many requests in any minute and answers the
    /// next ones HTTP 429 until the minute has passed. 0 (the default) sets no limit.
    /// </summary>
    public int RequestsPerMinute
    {
        get { lock (sync) return requestsPerMinute; }
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); lock (sync) { requestsPerMinute = value; recent.Clear(); } }
    }

    /// <summary>Counts a request against the limit; true when it goes past it (the request is then not counted).</summary>
    internal bool OverLimit(DateTime now)
    {
        lock (sync)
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

    public RedcapFaults(int seed = 1)
    {
        this.seed = seed;
        random = new Random(seed);
    }

    /// <summary>The seed of the random rolls; setting it restarts the sequence.</summary>
    public int Seed
    {
        get { lock (sync) return seed; }
        set { lock (sync) { seed = value; random = new Random(value); } }
    }

    /// <summary>Milliseconds of a <see cref="RedcapFaultKind.Delay"/> fault (default 200).</summary>
    public int DelayMs
    {
        get { lock (sync) return delayMs; }
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); lock (sync) delayMs = value; }
    }

    /// <summary>Milliseconds a <see cref="RedcapFaultKind.Hang"/> holds its request before the
    /// connection is aborted (default 30 000); a server that stops ends the hold at once.</summary>
    public int HangMs
    {
        get { lock (sync) return hangMs; }
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); lock (sync) hangMs = value; }
    }

    /// <summary>Chooses the fault of a request from its form fields (the first value of each),
    /// ahead of the queue and the probabilities, and regardless of <see cref="ImportsOnly"/>:
    /// it sees the content and can tell for itself. Null from the rule leaves the request to the
    /// queue and the probabilities; <see cref="RedcapFaultKind.None"/> spares it. The rule runs
    /// on the server's threads, for several requests at once.</summary>
    public Func<IReadOnlyDictionary<string, string>, RedcapFaultKind?>? Rule
    {
        get { lock (sync) return rule; }
        set { lock (sync) rule = value; }
    }

    /// <summary>Inject faults only into record imports; other requests (record-name request,
    /// export) are then never faulted and do not take queued faults.</summary>
    public bool ImportsOnly
    {
        get { lock (sync) return importsOnly; }
        set { lock (sync) importsOnly = value; }
    }

    /// <summary>Probability (0 to 1) that a request is delayed; rolled independently of the others.</summary>
    public double DelayProbability { get => Get(ref delayProbability); set => Set(ref delayProbability, value); }

    /// <summary>Probability that the connection is dropped before the request is applied.</summary>
    public double DropProbability { get => Get(ref dropProbability); set => Set(ref dropProbability, value); }

    /// <summary>Probability of an HTTP 500 answer.</summary>
    public double ServerErrorProbability { get => Get(ref serverErrorProbability); set => Set(ref serverErrorProbability, value); }

    /// <summary>Probability of an HTTP 200 answer without digits.</summary>
    public double NoDigitsProbability { get => Get(ref noDigitsProbability); set => Set(ref noDigitsProbability, value); }

    /// <summary>Probability that the request is applied and its answer then dropped.</summary>
    public double DropAfterApplyProbability { get => Get(ref dropAfterApplyProbability); set => Set(ref dropAfterApplyProbability, value); }

    /// <summary>Probability that the request hangs (see <see cref="RedcapFaultKind.Hang"/>).</summary>
    public double HangProbability { get => Get(ref hangProbability); set => Set(ref hangProbability, value); }

    /// <summary>The next <paramref name="count"/> requests (after those already queued) each get
    /// <paramref name="kind"/>, ahead of any probability.</summary>
    public void FailNext(RedcapFaultKind kind, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (sync) for (var i = 0; i < count; i++) queue.Enqueue(kind);
    }

    /// <summary>Removes the rule and the queued faults and sets every probability to 0.</summary>
    public void Clear()
    {
        lock (sync)
        {
            rule = null;
            queue.Clear();
            requestsPerMinute = 0;
            recent.Clear();
            delayProbability = dropProbability = serverErrorProbability = noDigitsProbability = dropAfterApplyProbability = hangProbability = 0;
        }
    }

    /// <summary>How many faults of <paramref name="kind"/> have been injected so far.</summary>
    public int InjectedCount(RedcapFaultKind kind)
    {
        lock (sync) return injected.GetValueOrDefault(kind);
    }

    /// <summary>Decides the faults of one request: whether to delay it first, and the fault that
    /// then ends it (<see cref="RedcapFaultKind.None"/> to handle it normally).</summary>
    /// <param name="fields">The request's form fields, for the <see cref="Rule"/>.</param>
    internal (int DelayMs, RedcapFaultKind Fault) Decide(bool isImport, IReadOnlyDictionary<string, string> fields)
    {
        // The rule is the caller's code: it runs outside the lock, so it may read these settings.
        var chosen = Rule?.Invoke(fields);
        lock (sync)
        {
            if (chosen is { } ruled) return Take(ruled);
            if (importsOnly && !isImport) return (0, RedcapFaultKind.None);
            if (queue.TryDequeue(out var queued)) return Take(queued);

            var delay = 0;
            if (delayProbability > 0 && random.NextDouble() < delayProbability)
            {
                delay = delayMs;
                Count(RedcapFaultKind.Delay);
            }

            var fault = RedcapFaultKind.None;
            var total = dropProbability + serverErrorProbability + noDigitsProbability + dropAfterApplyProbability + hangProbability;
            if (total > 0)
            {
                var roll = random.NextDouble();
                if ((roll -= dropProbability) < 0) fault = RedcapFaultKind.Drop;
                else if ((roll -= serverErrorProbability) < 0) fault = RedcapFaultKind.ServerError;
                else if ((roll -= noDigitsProbability) < 0) fault = RedcapFaultKind.NoDigits;
                else if ((roll -= dropAfterApplyProbability) < 0) fault = RedcapFaultKind.DropAfterApply;
                else if ((roll -= hangProbability) < 0) fault = RedcapFaultKind.Hang;
                if (fault != RedcapFaultKind.None) Count(fault);
            }
            return (delay, fault);
        }
    }

    private (int DelayMs, RedcapFaultKind Fault) Take(RedcapFaultKind kind)
    {
        Count(kind);
        return kind == RedcapFaultKind.Delay ? (delayMs, RedcapFaultKind.None) : (0, kind);
    }

    private void Count(RedcapFaultKind kind)
    {
        if (kind != RedcapFaultKind.None) injected[kind] = injected.GetValueOrDefault(kind) + 1;
    }

    private double Get(ref double field)
    {
        lock (sync) return field;
    }

    private void Set(ref double field, double value)
    {
        if (double.IsNaN(value) || value < 0 || value > 1)
            throw new ArgumentOutOfRangeException(nameof(value), value, "A probability lies between 0 and 1.");
        lock (sync)
        {
            var old = field;
            field = value;
            if (dropProbability + serverErrorProbability + noDigitsProbability + dropAfterApplyProbability + hangProbability > 1 + 1e-9)
            {
                field = old;
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    "The probabilities of drop, server error, no digits, drop after apply and hang add up to more than 1.");
            }
        }
    }
}
