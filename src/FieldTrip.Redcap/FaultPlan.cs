namespace FieldTrip.Redcap;

/// <summary>
/// Fault injection for one of the dev server's routes, settable while it runs (thread-safe). Three
/// sources of faults, asked in this order: a <see cref="Rule"/> that looks at the request itself; a
/// queue filled by <see cref="FailNext"/>, which the next requests take one each; and otherwise
/// per-request probabilities rolled with a seeded <see cref="Random"/>, so a sequence of requests
/// sent one after another meets the same faults on every run with the same seed. A delay is rolled
/// on its own; the kinds that end a request share one roll, matched in the order the route gives.
/// </summary>
/// <typeparam name="TKind">The route's fault kinds; its default value is "no fault".</typeparam>
/// <typeparam name="TRequest">What the <see cref="Rule"/> is shown of a request.</typeparam>
public abstract class FaultPlan<TKind, TRequest>
    where TKind : struct, Enum
{
    private readonly Queue<TKind> queue = new();
    private readonly Dictionary<TKind, int> injected = new();
    private readonly Dictionary<TKind, double> probabilities = new();
    private readonly TKind delayKind;
    private readonly TKind[] ending;
    private Random random;
    private int seed;
    private int delayMs = 200;
    private int hangMs = 30_000;
    private Func<TRequest, TKind?>? rule;

    /// <param name="seed">The seed of the random rolls.</param>
    /// <param name="delayKind">The kind that delays a request, which then goes on.</param>
    /// <param name="ending">The kinds that end a request, in the order a roll is matched against them.</param>
    protected FaultPlan(int seed, TKind delayKind, params TKind[] ending)
    {
        this.seed = seed;
        random = new Random(seed);
        this.delayKind = delayKind;
        this.ending = ending;
    }

    /// <summary>Held while a setting is read or written; a route's own settings use it too.</summary>
    protected object Sync { get; } = new();

    /// <summary>The seed of the random rolls; setting it restarts the sequence.</summary>
    public int Seed
    {
        get { lock (Sync) return seed; }
        set { lock (Sync) { seed = value; random = new Random(value); } }
    }

    /// <summary>Milliseconds a delay holds a request before it goes on (default 200).</summary>
    public int DelayMs
    {
        get { lock (Sync) return delayMs; }
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); lock (Sync) delayMs = value; }
    }

    /// <summary>Milliseconds a hang holds its request, past the client's time-out (default 30 000),
    /// before the connection is aborted; a server that stops ends the hold at once.</summary>
    public int HangMs
    {
        get { lock (Sync) return hangMs; }
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); lock (Sync) hangMs = value; }
    }

    /// <summary>Chooses the fault of a request ahead of the queue and the probabilities; null leaves
    /// the request to them, the default kind spares it. Runs on the server's threads, for several
    /// requests at once.</summary>
    public Func<TRequest, TKind?>? Rule
    {
        get { lock (Sync) return rule; }
        set { lock (Sync) rule = value; }
    }

    /// <summary>The probability (0 to 1) of a kind.</summary>
    public double Probability(TKind kind)
    {
        lock (Sync) return probabilities.GetValueOrDefault(kind);
    }

    /// <summary>Sets the probability of a kind: a delay is rolled on its own; the kinds that end a
    /// request share one roll, so theirs may add up to 1 at most.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not between 0 and 1, the ending kinds would add
    /// up past 1, or the kind is neither the delay nor one that ends a request.</exception>
    public void SetProbability(TKind kind, double value)
    {
        var isDelay = EqualityComparer<TKind>.Default.Equals(kind, delayKind);
        if (!isDelay && Array.IndexOf(ending, kind) < 0) throw new ArgumentOutOfRangeException(nameof(kind), kind, "No probability for this kind.");
        if (double.IsNaN(value) || value < 0 || value > 1)
            throw new ArgumentOutOfRangeException(nameof(value), value, "A probability lies between 0 and 1.");
        lock (Sync)
        {
            var others = ending.Where(k => !EqualityComparer<TKind>.Default.Equals(k, kind)).Sum(k => probabilities.GetValueOrDefault(k));
            if (!isDelay && others + value > 1 + 1e-9)
                throw new ArgumentOutOfRangeException(nameof(value), value, EndingTooLikely);
            probabilities[kind] = value;
        }
    }

    /// <summary>The message when the probabilities of the kinds that end a request add up past 1.</summary>
    protected virtual string EndingTooLikely => "The probabilities of the faults that end a request add up to more than 1.";

    /// <summary>The next <paramref name="count"/> requests (after those already queued) each get
    /// <paramref name="kind"/>, ahead of any probability.</summary>
    public void FailNext(TKind kind, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (Sync) for (var i = 0; i < count; i++) queue.Enqueue(kind);
    }

    /// <summary>Removes the rule and the queued faults and sets every probability to 0.</summary>
    public void Clear()
    {
        lock (Sync)
        {
            rule = null;
            queue.Clear();
            probabilities.Clear();
            ClearMore();
        }
    }

    /// <summary>Clears a route's own settings, under <see cref="Sync"/>.</summary>
    protected virtual void ClearMore()
    {
    }

    /// <summary>How many faults of <paramref name="kind"/> have been injected so far.</summary>
    public int InjectedCount(TKind kind)
    {
        lock (Sync) return injected.GetValueOrDefault(kind);
    }

    /// <summary>Decides whether a request is delayed first and the fault that then ends it (the
    /// default kind to handle it normally). A request that is not <paramref name="faultable"/>
    /// meets only the rule's choice.</summary>
    protected (int DelayMs, TKind Fault) Decide(TRequest request, bool faultable = true)
    {
        // The rule is the caller's code: it runs outside the lock, so it may read these settings.
        var chosen = Rule?.Invoke(request);
        lock (Sync)
        {
            if (chosen is { } ruled) return Take(ruled);
            if (!faultable) return (0, default);
            if (queue.TryDequeue(out var queued)) return Take(queued);

            var delay = 0;
            if (probabilities.GetValueOrDefault(delayKind) is > 0 and var p && random.NextDouble() < p)
            {
                delay = delayMs;
                Count(delayKind);
            }
            if (ending.Sum(k => probabilities.GetValueOrDefault(k)) <= 0) return (delay, default);
            var roll = random.NextDouble();
            foreach (var kind in ending)
            {
                if ((roll -= probabilities.GetValueOrDefault(kind)) < 0)
                {
                    Count(kind);
                    return (delay, kind);
                }
            }
            return (delay, default);
        }
    }

    /// <summary>Counts an injected fault; call under <see cref="Sync"/>.</summary>
    protected void Count(TKind kind)
    {
        if (!EqualityComparer<TKind>.Default.Equals(kind, default)) injected[kind] = injected.GetValueOrDefault(kind) + 1;
    }

    private (int DelayMs, TKind Fault) Take(TKind kind)
    {
        Count(kind);
        return EqualityComparer<TKind>.Default.Equals(kind, delayKind) ? (delayMs, default) : (0, kind);
    }
}
