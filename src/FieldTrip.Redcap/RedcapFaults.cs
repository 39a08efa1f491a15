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
}

/// <summary>
/// Fault injection for the dev server, settable while it runs (thread-safe). Two sources of
/// faults: a queue filled by <see cref="FailNext"/>, which the next requests take one each, and
/// otherwise per-request probabilities rolled with a seeded <see cref="Random"/>, so a sequence
/// of requests sent one after another meets the same faults on every run with the same seed.
/// </summary>
public sealed class RedcapFaults
{
    private readonly object sync = new();
    private readonly Queue<RedcapFaultKind> queue = new();
    private readonly Dictionary<RedcapFaultKind, int> injected = new();
    private Random random;
    private int seed;
    private int delayMs = 200;
    private bool importsOnly;
    private double delayProbability, dropProbability, serverErrorProbability, noDigitsProbability, dropAfterApplyProbability;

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

    /// <summary>The next <paramref name="count"/> requests (after those already queued) each get
    /// <paramref name="kind"/>, ahead of any probability.</summary>
    public void FailNext(RedcapFaultKind kind, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (sync) for (var i = 0; i < count; i++) queue.Enqueue(kind);
    }

    /// <summary>Removes the queued faults and sets every probability to 0.</summary>
    public void Clear()
    {
        lock (sync)
        {
            queue.Clear();
            delayProbability = dropProbability = serverErrorProbability = noDigitsProbability = dropAfterApplyProbability = 0;
        }
    }

    /// <summary>How many faults of <paramref name="kind"/> have been injected so far.</summary>
    public int InjectedCount(RedcapFaultKind kind)
    {
        lock (sync) return injected.GetValueOrDefault(kind);
    }

    /// <summary>Decides the faults of one request: whether to delay it first, and the fault that
    /// then ends it (<see cref="RedcapFaultKind.None"/> to handle it normally).</summary>
    internal (int DelayMs, RedcapFaultKind Fault) Decide(bool isImport)
    {
        lock (sync)
        {
            if (importsOnly && !isImport) return (0, RedcapFaultKind.None);
            if (queue.TryDequeue(out var queued))
            {
                Count(queued);
                return queued == RedcapFaultKind.Delay ? (delayMs, RedcapFaultKind.None) : (0, queued);
            }

            var delay = 0;
            if (delayProbability > 0 && random.NextDouble() < delayProbability)
            {
                delay = delayMs;
                Count(RedcapFaultKind.Delay);
            }

            var fault = RedcapFaultKind.None;
            var total = dropProbability + serverErrorProbability + noDigitsProbability + dropAfterApplyProbability;
            if (total > 0)
            {
                var roll = random.NextDouble();
                if ((roll -= dropProbability) < 0) fault = RedcapFaultKind.Drop;
                else if ((roll -= serverErrorProbability) < 0) fault = RedcapFaultKind.ServerError;
                else if ((roll -= noDigitsProbability) < 0) fault = RedcapFaultKind.NoDigits;
                else if ((roll -= dropAfterApplyProbability) < 0) fault = RedcapFaultKind.DropAfterApply;
                if (fault != RedcapFaultKind.None) Count(fault);
            }
            return (delay, fault);
        }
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
            if (dropProbability + serverErrorProbability + noDigitsProbability + dropAfterApplyProbability > 1 + 1e-9)
            {
                field = old;
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    "The probabilities of drop, server error, no digits and drop after apply add up to more than 1.");
            }
        }
    }
}
