using System.Globalization;
using System.Runtime.InteropServices;

namespace FieldTrip.Engine.RichText;

/// <summary>
/// Reads the rich-text markup of narration lines and log messages: color, u, i, b, link and
/// size tags with their closing tags. It never throws: a tag it does not know, a broken tag, a
/// closing tag with nothing open to close and a "&lt;" without "&gt;" all stay in the visible
/// text as written. Unclosed tags run to the end. A closing tag that is not the innermost
/// open one closes the innermost open tag of its own kind and leaves the others open.
/// </summary>
public static class RichTextParser
{
    /// <summary>Parses into a new result; prefer the overload that reuses one.</summary>
    public static ParsedText Parse(string? markup)
    {
        var result = new ParsedText();
        Parse(markup.AsSpan(), result);
        return result;
    }

    /// <summary>Parses <paramref name="markup"/> into <paramref name="result"/>, replacing its content.</summary>
    public static void Parse(ReadOnlySpan<char> markup, ParsedText result)
    {
        result.Begin(markup.Length);
        var style = default(TextStyle);
        var i = 0;
        while (i < markup.Length)
        {
            var rest = markup[i..];
            if (rest[0] != '<')
            {
                var plain = rest.IndexOf('<');
                if (plain < 0) plain = rest.Length;
                result.Append(rest[..plain], style);
                i += plain;
                continue;
            }
            // A tag ends at the first '>'; a '<' before it means this '<' is plain text.
            var end = rest[1..].IndexOfAny('<', '>');
            if (end >= 0 && rest[1 + end] == '>' && TryApplyTag(rest.Slice(1, end), result, ref style))
            {
                i += end + 2;
                continue;
            }
            result.Append(rest[..1], style);
            i++;
        }
        result.End();
    }

    private static bool TryApplyTag(ReadOnlySpan<char> inside, ParsedText result, ref TextStyle style)
    {
        if (inside.IsEmpty) return false;
        if (inside[0] == '/')
            return TryClose(inside[1..], result, ref style);

        var eq = inside.IndexOf('=');
        var name = eq < 0 ? inside : inside[..eq];
        var hasValue = eq >= 0;
        var value = hasValue ? inside[(eq + 1)..] : default;
        if (!TryKind(name, out var kind)) return false;

        OpenTag tag;
        switch (kind)
        {
            case TagKind.Underline or TagKind.Italic or TagKind.Bold:
                if (hasValue) return false;
                tag = new OpenTag(kind);
                break;
            case TagKind.Color:
                if (!hasValue || !TextColor.TryParse(Unquote(value), out var color)) return false;
                tag = new OpenTag(kind, Color: color);
                break;
            case TagKind.Size:
                if (!hasValue || !TryParseSize(Unquote(value), out var mode, out var size)) return false;
                tag = new OpenTag(kind, SizeMode: mode, SizeValue: size);
                break;
            case TagKind.Link:
                if (!hasValue || !TryLinkId(value, out var id)) return false;
                tag = new OpenTag(kind, LinkIndex: result.AddLink(id));
                break;
            default:
                return false;
        }
        result.Open.Add(tag);
        style = tag.ApplyTo(style);
        result.BreakRun();
        return true;
    }

    private static bool TryClose(ReadOnlySpan<char> name, ParsedText result, ref TextStyle style)
    {
        if (!TryKind(name, out var kind)) return false;
        var open = result.Open;
        var at = open.Count - 1;
        while (at >= 0 && open[at].Kind != kind) at--;
        if (at < 0) return false;
        if (kind == TagKind.Link) result.CloseLink(open[at].LinkIndex);
        open.RemoveAt(at);
        // Closing out of order can uncover any earlier value, so rebuild from the open tags.
        style = default;
        foreach (var tag in CollectionsMarshal.AsSpan(open))
            style = tag.ApplyTo(style);
        result.BreakRun();
        return true;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        kind = default;
        if (name.Length == 1)
        {
            switch (name[0] | 0x20)
            {
                case 'u': kind = TagKind.Underline; return true;
                case 'i': kind = TagKind.Italic; return true;
                case 'b': kind = TagKind.Bold; return true;
                default: return false;
            }
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Color;
        else if (name.Equals("link", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Link;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Size;
        else return false;
        return true;
    }

    /// <summary>link="ID", link='ID' or link=ID; a quote opened and not closed breaks the tag.</summary>
    private static bool TryLinkId(ReadOnlySpan<char> value, out ReadOnlySpan<char> id)
    {
        id = value;
        if (value.IsEmpty) return false;
        var q = value[0];
        if (q is '"' or '\'')
        {
            if (value.Length < 2 || value[^1] != q) return false;
            id = value[1..^1];
            return id.IndexOf(q) < 0;
        }
        return value.IndexOfAny('"', '\'') < 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>size=N (UI units, optionally "px"), size=N% or size=Nem against the base size.</summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, out TextSizeMode mode, out float size)
    {
        mode = TextSizeMode.Absolute;
        var factor = 1f;
        if (value.EndsWith("%"))
        {
            value = value[..^1];
            mode = TextSizeMode.Relative;
            factor = 0.01f;
        }
        else if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
            mode = TextSizeMode.Relative;
        }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }
        var ok = float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size);
        size *= factor;
        return ok && float.IsFinite(size) && size > 0f;
    }
}
