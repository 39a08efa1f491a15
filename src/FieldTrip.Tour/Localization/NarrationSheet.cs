using FieldTrip.Engine.Logging;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// Reads the semicolon-separated narration sheet "DialogueSheet": per row a key, the English text and
/// the Spanish text. Keys keep their double quotes (every user of keys writes them that way, and a
/// closing E" marks the end of a narration sequence); texts lose one enclosing pair.
/// </summary>
public static class NarrationSheet
{
    public const string SheetName = "DialogueSheet";

    private static string? _lastChecked;

    /// <summary>The table (key to [English, Spanish]; a later row replaces an earlier one) and every row's key in order.</summary>
    public static (Dictionary<string, string[]> Table, List<string> Keys) Read(string text, EngineLog? log = null)
    {
        // The resource store hands out the same text each time; its faults are worth one warning, not one per panel.
        var report = log is not null && !ReferenceEquals(text, _lastChecked);
        if (report) _lastChecked = text;

        var table = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var keys = new List<string>();
        var rows = text.Split('\n');
        for (var row = 0; row < rows.Length; row++)
        {
            var fields = rows[row].Split(';');
            if (fields.Length < 3)
            {
                if (report && !string.IsNullOrWhiteSpace(rows[row]))
                    log!.Warning($"Narration sheet \"{SheetName}\" line {row + 1}: fewer than three fields; the row is skipped.");
                continue;
            }
            var key = fields[0].Trim();
            var english = Unquote(fields[1].Trim());
            var spanish = Unquote(fields[2].Trim());
            if (report && (HasStrayQuote(english) || HasStrayQuote(spanish)))
                log!.Warning($"Narration sheet \"{SheetName}\" line {row + 1}: a text has an unmatched double quote.");
            table[key] = [english, spanish];
            keys.Add(key);
        }
        return (table, keys);
    }

    /// <summary>Whether a key closes a narration sequence: its last two characters are E and a double quote.</summary>
    public static bool EndsSequence(string? key) => key is not null && key.EndsWith("E\"", StringComparison.Ordinal);

    private static string Unquote(string text) =>
        text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;

    private static bool HasStrayQuote(string text) => text.Length > 0 && (text[0] == '"') != (text[^1] == '"');

    internal static void ForgetReportedText() => _lastChecked = null;
}
