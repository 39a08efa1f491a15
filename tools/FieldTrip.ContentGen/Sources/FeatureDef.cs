/*
 * Turns a panorama's comma-separated feature text into kinds with optional numbers. "Dam 110,
 * reeds" becomes dam with 110 and reeds with no number; null or blank text gives an empty list.
 */
using System.Globalization;

namespace FieldTrip.ContentGen.Sources;

/// <summary>A scene feature such as "dam 110": a kind and an optional number (distance, count).</summary>
public sealed record FeatureDef(string Kind, double? Arg)
{
    /// <summary>
    /// Names must be lower case, because ParseList lowers the kind before looking it up.
    /// </summary>
    public static readonly IReadOnlySet<string> Kinds = new HashSet<string>
    {
        "dam", "ford", "bridge", "rockcut", "lock", "limekilns", "furnace", "market", "mill", "boats", "pier",
        "lighthouse", "reeds", "trees", "signpost", "flag", "bus", "grid", "birds", "mark",
    };

    /// <summary>
    /// Only a missing number takes the fallback; an explicit 0 is kept.
    /// </summary>
    public double ArgOr(double fallback) => Arg ?? fallback;

    public static List<FeatureDef> ParseList(string? text)
    {
        var list = new List<FeatureDef>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double? arg = parts.Length > 1 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;
            // A second word that is not a number is refused here rather than dropped, so "dam x"
            // fails just as "dam 110 5" does.
            if (parts.Length > 2 || parts.Length == 2 && arg is null)
                throw new FormatException($"has feature '{item}', which is not 'kind' or 'kind number'");
            var kind = parts[0].ToLowerInvariant();
            if (!Kinds.Contains(kind)) throw new FormatException($"has unknown feature '{kind}' (known: {string.Join(", ", Kinds)})");
            list.Add(new FeatureDef(kind, arg));
        }
        return list;
    }
}
