using System.Globalization;

namespace FieldTrip.Redcap.Forms;

/// <summary>
/// Fault injection for the form route, settable while the server runs (thread-safe), in the same
/// three layers as the REDCap route's: a <see cref="Rule"/> that looks at the post, then a queue
/// filled by <see cref="FailNext"/>, then per-post probabilities rolled with a seeded
/// <see cref="Random"/>, so posts sent one after another meet the same faults on every run with
/// the same seed.
/// </summary>
public sealed class FormFaults
{
    /// <summary>The names <see cref="Parse"/> takes, with the kind each sets the probability of.</summary>
    public static IReadOnlyDictionary<string, FormFaultKind> Names { get; } = new Dictionary<string, FormFaultKind>(StringComparer.Ordinal)
    {
        ["delay"] = FormFaultKind.Delay,
        ["drop"] = FormFaultKind.Drop,
        ["hang"] = FormFaultKind.Hang,
        ["error"] = FormFaultKind.ServerError,
        ["sign-in"] = FormFaultKind.SignInRedirect,
        ["drop-after-store"] = FormFaultKind.DropAfterStore,
    };

    // The kinds that end a post, in the order a roll is matched against their probabilities.
    private static readonly FormFaultKind[] Ending =
        [FormFaultKind.Drop, FormFaultKind.Hang, FormFaultKind.ServerError, FormFaultKind.SignInRedirect, FormFaultKind.DropAfterStore];

    private readonly object sync = new();
    private readonly Queue<FormFaultKind> queue = new();
    private readonly Dictionary<FormFaultKind, int> injected = new();
    private readonly Dictionary<FormFaultKind, double> probabilities = new();
    private Random random;
    private int seed;
    private int delayMs = 200;
    private int hangMs = 30_000;
    private Func<FormFaultRequest, FormFaultKind?>? rule;

    public FormFaults(int seed = 1)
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

    /// <summary>Milliseconds of a <see cref="FormFaultKind.Delay"/> (default 200).</summary>
    public int DelayMs
    {
        get { lock (sync) return delayMs; }
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); lock (sync) delayMs = value; }
    }

    /// <summary>Milliseconds a <see cref="FormFaultKind.Hang"/> holds its post (default 30 000,
    /// past the client's time-out); a server that stops ends the hold at once.</summary>
    public int HangMs
    {
        get { lock (sync) return hangMs; }
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); lock (sync) hangMs = value; }
    }

    /// <summary>Chooses the fault of a post ahead of the queue and the probabilities; null leaves
    /// the post to them, <see cref="FormFaultKind.None"/> spares it. Runs on the server's threads,
    /// for several posts at once.</summary>
    public Func<FormFaultRequest, FormFaultKind?>? Rule
    {
        get { lock (sync) return rule; }
        set { lock (sync) rule = value; }
    }

    /// <summary>The probability (0 to 1) of a kind. A delay is rolled on its own; the kinds that
    /// end a post share one roll, so theirs may add up to 1 at most.</summary>
    public double Probability(FormFaultKind kind)
    {
        lock (sync) return probabilities.GetValueOrDefault(kind);
    }

    /// <summary>Sets the probability of a kind (see <see cref="Probability"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not between 0 and 1, the ending kinds would add up past 1, or the kind is <see cref="FormFaultKind.None"/>.</exception>
    public void SetProbability(FormFaultKind kind, double value)
    {
        if (kind == FormFaultKind.None || !Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "No probability for this kind.");
        if (double.IsNaN(value) || value < 0 || value > 1)
            throw new ArgumentOutOfRangeException(nameof(value), value, "A probability lies between 0 and 1.");
        lock (sync)
        {
            var others = Ending.Where(k => k != kind).Sum(k => probabilities.GetValueOrDefault(k));
            if (kind != FormFaultKind.Delay && others + value > 1 + 1e-9)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The probabilities of the faults that end a post add up to more than 1.");
            probabilities[kind] = value;
        }
    }

    /// <summary>The next <paramref name="count"/> posts (after those already queued) each get <paramref name="kind"/>.</summary>
    public void FailNext(FormFaultKind kind, int count = 1)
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
            probabilities.Clear();
        }
    }

    /// <summary>How many faults of <paramref name="kind"/> have been injected so far.</summary>
    public int InjectedCount(FormFaultKind kind)
    {
        lock (sync) return injected.GetValueOrDefault(kind);
    }

    /// <summary>
    /// Sets faults from a flag's text: comma-separated <c>name=value</c> pairs, where a name of
    /// <see cref="Names"/> takes a probability and <c>seed</c>, <c>delay-ms</c> and <c>hang-ms</c>
    /// take whole numbers, e.g. <c>drop=0.1,error=0.1,hang=0.05,sign-in=0.05,hang-ms=20000</c>.
    /// </summary>
    /// <exception cref="FormatException">A pair is not one of those (the message names it).</exception>
    public static FormFaults Parse(string text)
    {
        var faults = new FormFaults();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var (name, value) = eq < 0 ? (part, "") : (part[..eq].Trim(), part[(eq + 1)..].Trim());
            if (name is not ("seed" or "delay-ms" or "hang-ms") && !Names.ContainsKey(name))
                throw new FormatException($"\"{name}\" is not a form fault; the names are {string.Join(", ", Names.Keys)}, seed, delay-ms and hang-ms.");
            try
            {
                switch (name)
                {
                    case "seed": faults.Seed = int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
                    case "delay-ms": faults.DelayMs = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture); break;
                    case "hang-ms": faults.HangMs = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture); break;
                    default: faults.SetProbability(Names[name], double.Parse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture)); break;
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new FormatException($"\"{part}\": the value is not a number of the right kind.", e);
            }
            catch (ArgumentOutOfRangeException e)
            {
                throw new FormatException($"\"{part}\": {e.Message.Split(" (Parameter", 2)[0]}", e);
            }
        }
        return faults;
    }

    /// <summary>Decides whether a post is delayed first and the fault that then ends it.</summary>
    internal (int DelayMs, FormFaultKind Fault) Decide(FormFaultRequest request)
    {
        // The rule is the caller's code: it runs outside the lock, so it may read these settings.
        var chosen = Rule?.Invoke(request);
        lock (sync)
        {
            if (chosen is { } ruled) return Take(ruled);
            if (queue.TryDequeue(out var queued)) return Take(queued);

            var delay = 0;
            if (probabilities.GetValueOrDefault(FormFaultKind.Delay) is > 0 and var p && random.NextDouble() < p)
            {
                delay = delayMs;
                Count(FormFaultKind.Delay);
            }
            if (Ending.Sum(k => probabilities.GetValueOrDefault(k)) <= 0) return (delay, FormFaultKind.None);
            var roll = random.NextDouble();
            foreach (var kind in Ending)
            {
                if ((roll -= probabilities.GetValueOrDefault(kind)) < 0)
                {
                    Count(kind);
                    return (delay, kind);
                }
            }
            return (delay, FormFaultKind.None);
        }
    }

    private (int DelayMs, FormFaultKind Fault) Take(FormFaultKind kind)
    {
        Count(kind);
        return kind == FormFaultKind.Delay ? (delayMs, FormFaultKind.None) : (0, kind);
    }

    private void Count(FormFaultKind kind)
    {
        if (kind != FormFaultKind.None) injected[kind] = injected.GetValueOrDefault(kind) + 1;
    }
}
