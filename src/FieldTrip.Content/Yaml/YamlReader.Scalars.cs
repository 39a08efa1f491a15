/*
 * Reads quoted text that must close on the line where it opens. ReadQuoted asks QuotedEnd for the
 * closing quote, moves the cursor past it and decodes the body between the quotes: single quotes
 * only undouble '', while double quotes go through Unescape.
 */
using System.Globalization;
using System.Text;

namespace FieldTrip.Content.Yaml;

internal sealed partial class YamlReader
{
    private YamlScalar ReadQuoted()
    {
        var (line, col) = (_line, _col);
        var end = QuotedEnd(_col);
        if (end < 0) throw Error("quoted text must end on its own line");
        var body = Text[(_col + 1)..(end - 1)];
        var single = Text[_col] == '\'';
        _col = end;
        var value = single ? body.Replace("''", "'") : Unescape(body, line, col);
        return new YamlScalar(value, single ? ScalarStyle.SingleQuoted : ScalarStyle.DoubleQuoted) { Line = line + 1, Column = col + 1 };
    }

    /// <summary>The index just past the closing quote of the quoted text at <paramref name="from"/>, or -1.</summary>
    private int QuotedEnd(int from)
    {
        var t = Text;
        var q = t[from];
        for (var i = from + 1; i < t.Length; i++)
        {
            // Skipping the character after a backslash keeps \" from closing the text.
            if (q == '"' && t[i] == '\\') { i++; continue; }
            if (t[i] != q) continue;
            // A doubled single quote is content, so 'it''s' runs to its last quote and reads as
            // it's.
            if (q == '\'' && i + 1 < t.Length && t[i + 1] == '\'') { i++; continue; }
            return i + 1;
        }
        return -1;
    }

    private static string Unescape(string body, int line, int col)
    {
        if (!body.Contains('\\')) return body;
        var sb = new StringBuilder(body.Length);
        for (var i = 0; i < body.Length; i++)
        {
            if (body[i] != '\\') { sb.Append(body[i]); continue; }
            // The index stays in range because QuotedEnd pairs each backslash with the character
            // after it, so a body cannot end in a lone one.
            var e = body[++i];
            switch (e)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 'r': sb.Append('\r'); break;
                case '0': sb.Append('\0'); break;
                case '"' or '\\' or '/' or ' ': sb.Append(e); break;
                case 'x' or 'u' or 'U':
                    var digits = e == 'x' ? 2 : e == 'u' ? 4 : 8;
                    // For \x41, i is on the x, two characters remain, and 41 gives "A". In the
                    // error column, i + 2 allows for the opening quote and for counting from 1, so
                    // it points at the letter.
                    if (body.Length - i - 1 < digits || !int.TryParse(body.AsSpan(i + 1, digits), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code))
                        throw new YamlSyntaxException(line + 1, col + i + 2, $"'\\{e}' needs {digits} hex digits");
                    // A code point above FFFF becomes two chars, a surrogate pair.
                    sb.Append(char.ConvertFromUtf32(code));
                    i += digits;
                    break;
                default:
                    throw new YamlSyntaxException(line + 1, col + i + 2, $"unknown escape '\\{e}'");
            }
        }
        return sb.ToString();
    }
}
