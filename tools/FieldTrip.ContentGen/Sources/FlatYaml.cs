namespace FieldTrip.ContentGen.Sources;

/// <summary>
/// Reads the small YAML subset the source files use: a list of flat maps, each entry started by
/// "- id: X" and continued by indented "key: value" lines. Anything richer is refused with the line.
/// </summary>
public static class FlatYaml
{
    public static List<SourceRecord> Parse(string text, string fileName)
    {
        var records = new List<SourceRecord>();
        SourceRecord? current = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = StripComment(lines[i]).TrimEnd();
            if (line.Trim().Length == 0) continue;
            var trimmed = line.TrimStart();
            var startsEntry = trimmed.StartsWith("- ", StringComparison.Ordinal);
            if (startsEntry)
            {
                current = new SourceRecord(fileName, lineNo);
                records.Add(current);
                trimmed = trimmed[2..].TrimStart();
            }
            else if (current is null || line.Length == trimmed.Length)
            {
                throw new FormatException($"{fileName}:{lineNo}: expected '- id: ...' or an indented 'key: value' line");
            }
            var colon = trimmed.IndexOf(':');
            if (colon <= 0) throw new FormatException($"{fileName}:{lineNo}: expected 'key: value'");
            var key = trimmed[..colon].Trim();
            var value = Unquote(trimmed[(colon + 1)..].Trim());
            current.Add(key, value, lineNo);
        }
        return records;
    }

    // A '#' starts a comment only at the line start or after a space, so "#FF00FF" stays a value.
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || line[i - 1] == ' ')) return line[..i];
        return line;
    }

    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;
}
