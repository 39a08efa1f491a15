using System.Text;
using FieldTrip.Engine.RichText;

namespace FieldTrip.Engine.Tests.RichText;

/// <summary>
/// Writes a parse result in a short notation for tables of cases: plain text as it is, styled
/// text as [style]text[/], the style listing colour, u, i, b, size and link in that order.
/// </summary>
internal static class RunNotation
{
    public static string Describe(ParsedText parsed)
    {
        var sb = new StringBuilder();
        foreach (var run in parsed.Runs)
        {
            var text = parsed.Text.AsSpan(run.Start, run.Length);
            var style = Describe(run.Style, parsed);
            if (style.Length == 0) sb.Append(text);
            else sb.Append('[').Append(style).Append(']').Append(text).Append("[/]");
        }
        return sb.ToString();
    }

    private static string Describe(TextStyle style, ParsedText parsed)
    {
        var parts = new List<string>();
        if (style.Color is { } c) parts.Add("color=" + c);
        if (style.Underline) parts.Add("u");
        if (style.Italic) parts.Add("i");
        if (style.Bold) parts.Add("b");
        if (style.SizeMode == TextSizeMode.Absolute) parts.Add(FormattableString.Invariant($"size={style.SizeValue}"));
        if (style.SizeMode == TextSizeMode.Relative) parts.Add(FormattableString.Invariant($"size={style.SizeValue:0.##}em"));
        if (style.IsLink) parts.Add("link=" + parsed.Links[style.LinkIndex].Id);
        return string.Join(' ', parts);
    }
}
