using System.Globalization;

namespace FieldTrip.Redcap.Forms;

/// <summary>The checks a response must pass before it is stored: every key of its form once, in
/// the form's order, nothing else, a session id, and answers that are option numbers.</summary>
internal static class FormCheck
{
    /// <summary>The first thing wrong with <paramref name="pairs"/> for <paramref name="form"/>, or null.</summary>
    public static string? Problem(FormDefinition form, IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, _) in pairs)
            if (!seen.Add(key)) return $"The key \"{key}\" is given more than once.";
        if (pairs.FirstOrDefault(p => !form.Keys.Contains(p.Key)) is { Key: { } extra })
            return $"The key \"{extra}\" is not one of this form's.";
        if (form.Keys.FirstOrDefault(k => !seen.Contains(k)) is { } missing)
            return $"The key \"{missing}\" is missing.";
        for (var i = 0; i < form.Keys.Count; i++)
        {
            if (pairs[i].Key != form.Keys[i])
                return $"The key \"{pairs[i].Key}\" is out of order: key {i + 1} is \"{form.Keys[i]}\".";
        }
        if (string.IsNullOrWhiteSpace(pairs[0].Value)) return $"The session id (\"{form.Keys[0]}\") is empty.";
        for (var i = 1; i < form.Keys.Count; i++)
        {
            var value = pairs[i].Value;
            var count = form.OptionCounts[i - 1];
            // ASCII digits only: a pattern's \d would take other scripts' digits too.
            if (value.Length == 0 || !value.All(char.IsAsciiDigit))
                return $"The answer \"{form.Keys[i]}\" is not an option number (0 to {count - 1}).";
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var option) || option >= count)
                return $"The answer \"{form.Keys[i]}\" is past the last option ({count - 1}).";
        }
        return null;
    }
}
