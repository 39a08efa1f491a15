using System.Globalization;

namespace FieldTrip.Redcap.Forms;

/// <summary>
/// Fault injection for the form route, in the same three layers as the REDCap route's (see
/// <see cref="FaultPlan{TKind, TRequest}"/>); a hang holds a post past the client's time-out.
/// </summary>
public sealed class FormFaults : FaultPlan<FormFaultKind, FormFaultRequest>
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

    public FormFaults(int seed = 1)
        : base(seed, FormFaultKind.Delay,
            FormFaultKind.Drop, FormFaultKind.Hang, FormFaultKind.ServerError, FormFaultKind.SignInRedirect, FormFaultKind.DropAfterStore)
    {
    }

    protected override string EndingTooLikely => "The probabilities of the faults that end a post add up to more than 1.";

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
    internal (int DelayMs, FormFaultKind Fault) Decide(FormFaultRequest request) => base.Decide(request);
}
