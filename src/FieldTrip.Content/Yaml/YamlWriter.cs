using System.Text;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace FieldTrip.Content.Yaml;

/// <summary>
/// Writes a node tree in the one layout content files use: two-space indents, block sequences
/// indented under their key, and each node's own style (flow or block, plain or quoted) kept, so
/// that a file read and written again is byte-identical and a generated file diffs cleanly.
/// Comments are not part of the tree and are not written.
/// </summary>
public static class YamlWriter
{
    private const int Indent = 2;

    public static string Write(YamlNode root)
    {
        var sb = new StringBuilder();
        switch (root)
        {
            case YamlMappingNode { Style: not MappingStyle.Flow } map when map.Children.Count > 0:
                WriteEntries(sb, map, 0, firstInline: false);
                break;
            case YamlSequenceNode { Style: not SequenceStyle.Flow } seq when seq.Children.Count > 0:
                WriteItems(sb, seq, 0);
                break;
            default:
                sb.Append(Inline(root, inFlow: false)).Append('\n');
                break;
        }
        return sb.ToString();
    }

    private static void WriteEntries(StringBuilder sb, YamlMappingNode map, int indent, bool firstInline)
    {
        var first = true;
        foreach (var (key, value) in map.Children)
        {
            if (!first || !firstInline) sb.Append(' ', indent);
            first = false;
            sb.Append(Inline(key, inFlow: false)).Append(':');
            WriteValue(sb, value, indent);
        }
    }

    private static void WriteValue(StringBuilder sb, YamlNode value, int indent)
    {
        switch (value)
        {
            case YamlScalarNode { Style: ScalarStyle.Plain, Value: "" or null }:
                sb.Append('\n');
                break;
            case YamlScalarNode s when LiteralHeader(s) is { } header:
                sb.Append(' ').Append(header).Append('\n');
                WriteLiteralLines(sb, s.Value!, indent + Indent);
                break;
            case YamlMappingNode { Style: not MappingStyle.Flow } map when map.Children.Count > 0:
                sb.Append('\n');
                WriteEntries(sb, map, indent + Indent, firstInline: false);
                break;
            case YamlSequenceNode { Style: not SequenceStyle.Flow } seq when seq.Children.Count > 0:
                sb.Append('\n');
                WriteItems(sb, seq, indent + Indent);
                break;
            default:
                sb.Append(' ').Append(Inline(value, inFlow: false)).Append('\n');
                break;
        }
    }

    private static void WriteItems(StringBuilder sb, YamlSequenceNode seq, int indent)
    {
        foreach (var item in seq.Children)
        {
            sb.Append(' ', indent).Append('-');
            switch (item)
            {
                case YamlMappingNode { Style: not MappingStyle.Flow } map when map.Children.Count > 0:
                    sb.Append(' ');
                    WriteEntries(sb, map, indent + Indent, firstInline: true);
                    break;
                case YamlSequenceNode { Style: not SequenceStyle.Flow } inner when inner.Children.Count > 0:
                    sb.Append('\n');
                    WriteItems(sb, inner, indent + Indent);
                    break;
                case YamlScalarNode s when LiteralHeader(s) is { } header:
                    sb.Append(' ').Append(header).Append('\n');
                    WriteLiteralLines(sb, s.Value!, indent + Indent);
                    break;
                default:
                    sb.Append(' ').Append(Inline(item, inFlow: false)).Append('\n');
                    break;
            }
        }
    }

    /// <summary>"|" or "|-" when the scalar was written as a literal block and still fits one.</summary>
    private static string? LiteralHeader(YamlScalarNode s)
    {
        if (s.Style != ScalarStyle.Literal || string.IsNullOrEmpty(s.Value)) return null;
        var v = s.Value;
        if (v[0] == ' ' || v.Contains('\r') || v.EndsWith("\n\n", StringComparison.Ordinal)) return null;
        return v.EndsWith('\n') ? "|" : "|-";
    }

    private static void WriteLiteralLines(StringBuilder sb, string value, int indent)
    {
        var body = value.EndsWith('\n') ? value[..^1] : value;
        foreach (var line in body.Split('\n'))
        {
            if (line.Length > 0) sb.Append(' ', indent).Append(line);
            sb.Append('\n');
        }
    }

    private static string Inline(YamlNode node, bool inFlow)
    {
        switch (node)
        {
            case YamlScalarNode s:
                return Scalar(s, inFlow);
            case YamlSequenceNode seq:
                return "[" + string.Join(", ", seq.Children.Select(c => Inline(c, inFlow: true))) + "]";
            case YamlMappingNode map:
                return "{" + string.Join(", ", map.Children.Select(kv => Inline(kv.Key, true) + ": " + Inline(kv.Value, true))) + "}";
            default:
                throw new NotSupportedException($"YAML node {node.NodeType} cannot be written.");
        }
    }

    private static string Scalar(YamlScalarNode s, bool inFlow)
    {
        var v = s.Value ?? "";
        switch (s.Style)
        {
            case ScalarStyle.SingleQuoted when !v.Contains('\n'):
                return "'" + v.Replace("'", "''") + "'";
            case ScalarStyle.DoubleQuoted:
                return DoubleQuoted(v);
            case ScalarStyle.Plain when v.Length == 0 && !inFlow:
                return "";
            default:
                return IsPlainSafe(v, inFlow) ? v : DoubleQuoted(v);
        }
    }

    /// <summary>True when <paramref name="v"/> reads back as the same string without quotes.</summary>
    public static bool IsPlainSafe(string v, bool inFlow)
    {
        if (v.Length == 0 || char.IsWhiteSpace(v[0]) || char.IsWhiteSpace(v[^1])) return false;
        var c0 = v[0];
        if ("-?:".Contains(c0) && (v.Length == 1 || v[1] == ' ')) return false;
        if (",[]{}#&*!|>'\"%@`".Contains(c0)) return false;
        if (v.EndsWith(':') || v.Contains(": ", StringComparison.Ordinal) || v.Contains(" #", StringComparison.Ordinal)) return false;
        foreach (var c in v)
        {
            if (char.IsControl(c)) return false;
            if (inFlow && ",[]{}".Contains(c)) return false;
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
                    if (char.IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("X2"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
