using System.Text.RegularExpressions;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Resources;

namespace FieldTrip.Tour.Localization;

/// <summary>
/// Reads the comma-separated menu sheet "TextScripts(Green)" and turns one of its language columns
/// into a key-to-text map. The reading rules are the ones the existing sheets were written against,
/// quirks included, so they are kept exactly: do not "fix" the quote handling.
/// </summary>
public sealed partial class CSVLoader
{
    public const string SheetName = "TextScripts(Green)";

    private readonly ResourceStore? _resources;
    private readonly EngineLog? _log;

    private string csvFile = string.Empty;
    private readonly char lineSeparator = '\n';
    private readonly char surround = '"';
    private readonly string[] fieldSeparator = ["\",\""];

    public CSVLoader(ResourceStore? resources = null, EngineLog? log = null)
    {
        _resources = resources;
        _log = log;
    }

    /// <summary>False when the sheet could not be loaded; every map is then empty.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Loads the packaged sheet; a missing sheet leaves every map empty, with a warning.</summary>
    public void LoadCSV()
    {
        var text = _resources?.LoadText(SheetName);
        if (text is null)
        {
            _log?.Warning($"Localisation sheet \"{SheetName}\" could not be loaded; menu texts fall back to their keys or stay empty.");
            csvFile = string.Empty;
            Loaded = false;
            return;
        }
        UseText(text);
    }

    /// <summary>Reads sheet text handed in directly instead of the packaged resource.</summary>
    internal void UseText(string text)
    {
        csvFile = text;
        Loaded = true;
    }

    /// <summary>The rows' keys and their texts in the first column whose header contains <paramref name="attributeId"/>.</summary>
    public Dictionary<string, string> GetDictionaryValues(string attributeId)
    {
        var dictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Loaded) return dictionary;

        var lines = csvFile.Split(lineSeparator);
        var headers = lines[0].Split(fieldSeparator, StringSplitOptions.None);
        var attributeIndex = -1;
        for (var i = 0; i < headers.Length; i++)
        {
            if (headers[i].Contains(attributeId, StringComparison.Ordinal))
            {
                attributeIndex = i;
                break;
            }
        }
        if (attributeIndex < 0)
        {
            _log?.Warning($"Localisation sheet \"{SheetName}\" line 1: no header column names \"{attributeId}\"; its table stays empty.");
            return dictionary;
        }

        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.AsSpan().Count(surround) % 2 != 0)
                _log?.Warning($"Localisation sheet \"{SheetName}\" line {i + 1}: unbalanced double quote; its fields may be cut in the wrong place.");

            var fields = FieldSplitter().Split(line);
            for (var f = 0; f < fields.Length; f++)
                fields[f] = Clean(fields[f]);

            if (attributeIndex < fields.Length)
                dictionary.TryAdd(fields[0], fields[attributeIndex]);
        }
        return dictionary;
    }

    // Only the start loses spaces and quotes: authors pad after the comma, and a trailing
    // carriage return from a Windows-saved sheet is part of the text as far as readers are concerned.
    private string Clean(string field)
    {
        var start = 0;
        while (start < field.Length && (field[start] == ' ' || field[start] == surround)) start++;
        return field[start..].Replace("\"", string.Empty, StringComparison.Ordinal);
    }

    // A comma splits only when an even number of quotes follows it to the end of the line.
    [GeneratedRegex(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))")]
    private static partial Regex FieldSplitter();
}
