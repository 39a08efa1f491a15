using System.Text.RegularExpressions;

namespace FieldTrip.Redcap.Forms;

/// <summary>
/// A form the dev server takes responses for: its id (the <c>{formId}</c> of the route), the keys
/// a response must carry, in order (first the session id, then one per dropdown answer), and how
/// many options each dropdown has (answers run from 0, the blank "no answer", to the count less one).
/// </summary>
public sealed partial class FormDefinition
{
    /// <summary>Keys per response: the session id and nine answers.</summary>
    public const int KeyCount = 10;

    /// <summary>Options per dropdown unless a form says otherwise: the blank one and nine choices.</summary>
    public const int DefaultOptionCount = 10;

    /// <exception cref="ArgumentException">The id, the keys or the option counts are not usable (the message says which).</exception>
    public FormDefinition(string id, IReadOnlyList<string> keys, IReadOnlyList<int>? optionCounts = null)
    {
        optionCounts ??= Enumerable.Repeat(DefaultOptionCount, KeyCount - 1).ToArray();
        if (Problem(id, keys, optionCounts) is { } problem) throw new ArgumentException(problem);
        Id = id;
        Keys = keys.ToArray();
        OptionCounts = optionCounts.ToArray();
    }

    public string Id { get; }

    /// <summary>The ten keys in the order a response gives them.</summary>
    public IReadOnlyList<string> Keys { get; }

    /// <summary>The option count of each answer key, <c>Keys[1]</c> onwards.</summary>
    public IReadOnlyList<int> OptionCounts { get; }

    /// <summary>The pre-test watershed map survey.</summary>
    public static FormDefinition WatershedPre { get; } = new("watershed-pre",
    [
        "entry.1454874761", "entry.1242555039", "entry.2035743330", "entry.833070217", "entry.104549307",
        "entry.665156221", "entry.1808023068", "entry.807861214", "entry.2010247725", "entry.2000983672",
    ]);

    /// <summary>The post-test watershed map survey.</summary>
    public static FormDefinition WatershedPost { get; } = new("watershed-post",
    [
        "entry.1737931531", "entry.1845972449", "entry.1948864171", "entry.390505331", "entry.59956389",
        "entry.1932114728", "entry.21372426", "entry.763411392", "entry.1372722144", "entry.1702092494",
    ]);

    /// <summary>The forms a server serves when none are configured.</summary>
    public static IReadOnlyList<FormDefinition> Defaults { get; } = [WatershedPre, WatershedPost];

    /// <summary>Why these would not make a form, or null when they would.</summary>
    public static string? Problem(string? id, IReadOnlyList<string>? keys, IReadOnlyList<int>? optionCounts)
    {
        // The id lands in a URL path and in HTML: letters, digits, dot, dash and underscore keep
        // both plain without escaping.
        if (id is null || !IdFormat().IsMatch(id)) return "A form id is 1 to 64 letters, digits, '.', '-' or '_'.";
        if (keys is null || keys.Count != KeyCount) return $"The form {id} needs {KeyCount} keys (the session id first, then the nine answers).";
        if (keys.Any(string.IsNullOrWhiteSpace)) return $"The form {id} has an empty key.";
        if (keys.Distinct(StringComparer.Ordinal).Count() != keys.Count) return $"The form {id} names a key twice.";
        if (optionCounts is null || optionCounts.Count != KeyCount - 1) return $"The form {id} needs {KeyCount - 1} option counts, one per answer.";
        if (optionCounts.Any(c => c < 1)) return $"The form {id} has an option count below 1.";
        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex IdFormat();
}
