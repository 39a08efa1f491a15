using System.Globalization;

namespace FieldTrip.ContentGen.Sources;

/// <summary>One "- id: ..." entry of a flat source file, with the line it starts on for messages.</summary>
public sealed class SourceRecord(string file, int line)
{
    private readonly List<KeyValuePair<string, string>> pairs = [];

    public string File { get; } = file;
    public int Line { get; } = line;
    public IReadOnlyList<KeyValuePair<string, string>> Pairs => pairs;
    public string Id => Get("id") ?? throw Error("has no id");

    public void Add(string key, string value, int atLine)
    {
        if (pairs.Any(p => p.Key == key))
            throw new FormatException($"{File}:{atLine}: key '{key}' given twice in one entry");
        pairs.Add(new(key, value));
    }

    public string? Get(string key) => pairs.FirstOrDefault(p => p.Key == key).Value;

    public string Require(string key) => Get(key) ?? throw Error($"has no '{key}'");

    public double Number(string key, double fallback) => Get(key) is { } v ? ParseNumber(key, v) : fallback;

    public double[] Numbers(string key, params double[] fallback) =>
        Get(key) is { } v
            ? v.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries).Select(s => ParseNumber(key, s)).ToArray()
            : fallback;

    /// <summary>The entry as one line of text: what the cache hashes, so comments and blank lines do not count.</summary>
    public string Canonical => string.Join("\n", pairs.Select(p => $"{p.Key}={p.Value}"));

    public FormatException Error(string what) => new($"{File}:{Line}: entry '{Get("id") ?? "?"}' {what}");

    private double ParseNumber(string key, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d
            : throw Error($"has '{key}: {text}', which is not a number");
}
