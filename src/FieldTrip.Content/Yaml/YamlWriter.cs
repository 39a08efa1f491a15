/*
 * Turns a node tree into text by passing one StringBuilder down through methods that call each
 * other. Write picks the form of the root, WriteEntries and WriteItems walk non-empty block
 * mappings and sequences, and WriteValue places whatever follows a key. Flow and empty collections
 * and one-line scalars are built by Inline and Scalar, which return strings instead of appending.
 * Each branch ends its own line, so the next entry can start with its indent.
 */
using System.Text;

namespace FieldTrip.Content.Yaml;

/// <summary>
/// Writes a node tree in the one layout content files use: two-space indents, block lists
/// indented under their key, and each node's own form (flow or block, plain or quoted) kept, so
/// that a file read and written again is byte-identical and a generated file diffs cleanly.
/// </summary>
public static class YamlWriter
{
    private const int Indent = 2;

    public static string Write(YamlValue root)
    {
        var sb = new StringBuilder();
        switch (root)
        {
            // Only a block mapping with entries takes this path. An empty one has no lines to show
            // it by, so it falls to the default branch and is written as {}; an empty sequence
            // likewise becomes [].
            case YamlMapping { Flow: false, Count: > 0 } map:
                WriteEntries(sb, map, 0, firstInline: false);
                break;
            case YamlSequence { Flow: false, Items.Count: > 0 } seq:
                WriteItems(sb, seq, 0);
                break;
            case YamlScalar s when LiteralHeader(s) is { } header:
                Leading(sb, s);
                sb.Append(header).Append(s.TrailingComment).Append('\n');
                WriteLiteralLines(sb, s.Value, Indent);
                break;
            default:
                Leading(sb, root);
                sb.Append(Inline(root, inFlow: false)).Append(root.TrailingComment).Append('\n');
                break;
        }
        return sb.ToString();
    }

    /// <summary>
    /// With firstInline the caller has already written "- " and the first key's leading lines, so
    /// both are skipped for that key and it lands on the dash line. Later keys get the full indent:
    /// a dash at column 2 gives "  - a: 1", then "    b: 2", with the keys aligned.
    /// </summary>
    private static void WriteEntries(StringBuilder sb, YamlMapping map, int indent, bool firstInline)
    {
        var first = true;
        foreach (var (key, value) in map.Entries)
        {
            if (!first || !firstInline)
            {
                Leading(sb, key);
                sb.Append(' ', indent);
            }
            first = false;
            sb.Append(Scalar(key, inFlow: false, isKey: true)).Append(':');
            WriteValue(sb, key, value, indent);
        }
    }

    /// <summary>
    /// Picks up right after the colon. When a block collection follows, the rest of the key's line
    /// is free, so the comment there is the key's own; a value on the same line brings its own
    /// comment.
    /// </summary>
    private static void WriteValue(StringBuilder sb, YamlScalar key, YamlValue value, int indent)
    {
        switch (value)
        {
            // No space is added after the colon, so an empty value leaves no trailing blank.
            case YamlScalar { Style: ScalarStyle.Plain, Value: "" }:
                sb.Append(key.TrailingComment ?? value.TrailingComment).Append('\n');
                break;
            case YamlScalar s when LiteralHeader(s) is { } header:
                sb.Append(' ').Append(header).Append(s.TrailingComment).Append('\n');
                WriteLiteralLines(sb, s.Value, indent + Indent);
                break;
            case YamlMapping { Flow: false, Count: > 0 } map:
                sb.Append(key.TrailingComment).Append('\n');
                WriteEntries(sb, map, indent + Indent, firstInline: false);
                break;
            case YamlSequence { Flow: false, Items.Count: > 0 } seq:
                sb.Append(key.TrailingComment).Append('\n');
                WriteItems(sb, seq, indent + Indent);
                break;
            default:
                sb.Append(' ').Append(Inline(value, inFlow: false)).Append(value.TrailingComment).Append('\n');
                break;
        }
    }

    /// <summary>
    /// The lines are stored with their own indentation, so none is added here.
    /// </summary>
    private static void Leading(StringBuilder sb, YamlValue node)
    {
        if (node.LeadingLines is null) return;
        foreach (var line in node.LeadingLines) sb.Append(line).Append('\n');
    }

    private static void WriteItems(StringBuilder sb, YamlSequence seq, int indent)
    {
        foreach (var item in seq.Items)
        {
            Leading(sb, item);
            // The first key shares the dash's line, so its leading lines must go out before the
            // dash; written later they would split "- key:".
            if (item is YamlMapping { Flow: false, Count: > 0 } m) Leading(sb, m.Entries[0].Key);
            sb.Append(' ', indent).Append('-');
            switch (item)
            {
                case YamlScalar { Style: ScalarStyle.Plain, Value: "" }:
                    sb.Append('\n');
                    break;
                case YamlMapping { Flow: false, Count: > 0 } map:
                    sb.Append(' ');
                    WriteEntries(sb, map, indent + Indent, firstInline: true);
                    break;
                // A nested sequence starts on the line below a bare dash, two spaces deeper.
                case YamlSequence { Flow: false, Items.Count: > 0 } inner:
                    sb.Append('\n');
                    WriteItems(sb, inner, indent + Indent);
                    break;
                case YamlScalar s when LiteralHeader(s) is { } header:
                    sb.Append(' ').Append(header).Append(s.TrailingComment).Append('\n');
                    WriteLiteralLines(sb, s.Value, indent + Indent);
                    break;
                default:
                    sb.Append(' ').Append(Inline(item, inFlow: false)).Append(item.TrailingComment).Append('\n');
                    break;
            }
        }
    }

    /// <summary>"|" or "|-" when the scalar was a literal block and still fits one.</summary>
    private static string? LiteralHeader(YamlScalar s)
    {
        // Null sends the caller on to Inline, where Scalar writes a literal style as a
        // double-quoted string, so the text survives in another form.
        if (s.Style != ScalarStyle.Literal || s.Value.Length == 0) return null;
        var v = s.Value;
        // These texts would not read back the same from a block: a leading space would be taken
        // for indentation, a carriage return for a line break, and "|" keeps only one final
        // newline.
        if (v[0] == ' ' || v[0] == '\n' || v.Contains('\r') || v.EndsWith("\n\n", StringComparison.Ordinal)) return null;
        // "a\nb\n" gets "|", which keeps the last newline; "a\nb" gets "|-", which drops it.
        return v.EndsWith('\n') ? "|" : "|-";
    }

    private static void WriteLiteralLines(StringBuilder sb, string value, int indent)
    {
        // The final newline is already told by the header. Left in, it would make Split yield one
        // more empty line.
        var body = value.EndsWith('\n') ? value[..^1] : value;
        foreach (var line in body.Split('\n'))
        {
            // Blank lines get no indent, so "a\n\nb" at indent 2 gives "  a", an empty line and "
            // b".
            if (line.Length > 0) sb.Append(' ', indent).Append(line);
            sb.Append('\n');
        }
    }

    /// <summary>
    /// Everything below a flow collection is flow too: a block mapping inside a bracketed list
    /// comes out in braces, whatever its own Flow says. The inFlow flag makes plain text with
    /// commas or brackets get quotes there.
    /// </summary>
    private static string Inline(YamlValue node, bool inFlow) => node switch
    {
        YamlScalar s => Scalar(s, inFlow, isKey: false),
        YamlSequence seq => "[" + string.Join(", ", seq.Items.Select(c => Inline(c, inFlow: true))) + "]",
        YamlMapping map => "{" + string.Join(", ", map.Entries.Select(kv => Scalar(kv.Key, true, isKey: true) + ": " + Inline(kv.Value, true))) + "}",
        _ => throw new NotSupportedException(node.GetType().Name),
    };

    /// <summary>
    /// Keeps the scalar's style where the text allows it and otherwise falls back to double quotes,
    /// which can hold any character through escapes. An empty key is quoted too, since nothing
    /// before the colon would not show as a key.
    /// </summary>
    private static string Scalar(YamlScalar s, bool inFlow, bool isKey)
    {
        var v = s.Value;
        switch (s.Style)
        {
            // A line break inside single quotes would be folded on reading, so such text goes to
            // double quotes.
            case ScalarStyle.SingleQuoted when !v.Contains('\n'):
                return "'" + v.Replace("'", "''") + "'";
            case ScalarStyle.DoubleQuoted:
                return DoubleQuoted(v);
            case ScalarStyle.Plain when v.Length == 0 && !inFlow && !isKey:
                return "";
            case ScalarStyle.Plain when IsPlainSafe(v, inFlow):
                return v;
            default:
                return DoubleQuoted(v);
        }
    }

    /// <summary>
    /// True when <paramref name="v"/> reads back as the same text without quotes. "~" and "null"
    /// pass, as they mean no value; a tool that means the word writes it quoted.
    /// </summary>
    public static bool IsPlainSafe(string v, bool inFlow)
    {
        // The empty check comes first because the next tests index into the text. Outer spaces
        // would be trimmed on reading.
        if (v.Length == 0 || v[0] == ' ' || v[^1] == ' ') return false;
        var c0 = v[0];
        // A dash counts as a list marker only alone or before a space: "-5" passes, "- 5" does
        // not.
        if (c0 == '-' && (v.Length == 1 || v[1] == ' ')) return false;
        if (",[]{}#&*!|>'\"%@`?:".Contains(c0)) return false;
        // A colon or hash matters only beside a space or at the end: "a:b" and "a#b" pass, while
        // "a: b", "a:" and "a #b" do not.
        if (v.EndsWith(':') || v.Contains(": ", StringComparison.Ordinal) || v.Contains(" #", StringComparison.Ordinal)) return false;
        if (v is "---" or "...") return false;
        foreach (var c in v)
        {
            if (char.IsControl(c)) return false;
            // "a,b" is fine as a block value but would split into two items inside brackets.
            if (inFlow && c is ',' or '[' or ']' or '{' or '}') return false;
        }
        return true;
    }

    private static string DoubleQuoted(string v)
    {
        var sb = new StringBuilder(v.Length + 2).Append('"');
        foreach (var c in v)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\0': sb.Append("\\0"); break;
                default:
                    // Two hex digits are enough, as control characters all lie below U+00A0;
                    // U+001B becomes \x1B.
                    if (char.IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
