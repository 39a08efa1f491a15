namespace FieldTrip.Content.Yaml;

/// <summary>
/// Reads the YAML that content files are written in: block mappings and lists, flow <c>[...]</c>
/// and <c>{...}</c>, plain and quoted scalars, <c>|</c> blocks and comments. Anchors, tags, folded
/// text and several documents are refused with their position. Purpose-built because a general
/// YAML library's node model costs most of a large scene's load time, and because knowing each
/// node's exact source form is what lets a file be written back byte for byte.
/// </summary>
internal sealed partial class YamlReader
{
    private readonly string[] _lines;
    private int _line;
    private int _col;
    private List<string>? _pending;

    private YamlReader(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        text = text.Replace("\r\n", "\n");
        if (text.EndsWith('\n')) text = text[..^1];
        _lines = text.Length == 0 ? [] : text.Split('\n');
    }

    /// <summary>
    /// The document's root, or null when it holds nothing, and the blank and comment lines after
    /// it; throws <see cref="YamlSyntaxException"/>.
    /// </summary>
    public static YamlValue? Read(string text, out List<string>? endLines)
    {
        var reader = new YamlReader(text);
        var root = reader.ReadDocument();
        endLines = reader.TakePending();
        return root;
    }

    private bool AtEnd => _line >= _lines.Length;

    private string Text => _lines[_line];

    private YamlValue? ReadDocument()
    {
        SkipBlank();
        if (AtEnd) return null;
        if (Text[_col] == '%') throw Error("directives (%) are not supported");
        if (IsMarker("---"))
        {
            Keep(Text);
            _line++;
            SkipBlank();
            if (AtEnd) return null;
        }
        YamlValue root;
        if (IsDash() || IsKey()) root = ReadBlock(-1); // its first key or item takes the lines before it
        else
        {
            var leading = TakePending();
            root = ReadBlock(-1);
            root.LeadingLines = leading;
        }
        if (AtEnd) return root;
        if (IsMarker("---")) throw Error("a content file holds one document");
        if (IsMarker("..."))
        {
            for (; !AtEnd; _line++) Keep(Text);
            return root;
        }
        throw Error("unexpected text here: check the indentation");
    }

    private void Keep(string rawLine) => (_pending ??= new List<string>()).Add(rawLine);

    private List<string>? TakePending()
    {
        var taken = _pending;
        _pending = null;
        return taken;
    }

    private bool IsMarker(string marker) => _col == 0 && Text.StartsWith(marker, StringComparison.Ordinal) && Text[3..].Trim().Length == 0;

    // ---- block structure -----------------------------------------------------------------

    private YamlValue ReadBlock(int parentIndent)
    {
        if (IsDash()) return ReadSequence(_col);
        if (IsKey()) return ReadMapping(_col);
        return ReadInline(parentIndent);
    }

    private YamlMapping ReadMapping(int indent)
    {
        var map = new YamlMapping { Line = _line + 1, Column = _col + 1 };
        while (true)
        {
            var leading = TakePending();
            var key = ReadKey();
            key.LeadingLines = leading;
            var afterColon = _col;
            foreach (var (k, _) in map.Entries)
                if (k.Value == key.Value) throw Error($"duplicate key '{key.Value}'", key);
            SkipSpaces();
            YamlValue value;
            if (AtLineEnd())
            {
                if (_col < Text.Length) key.TrailingComment = Text[afterColon..];
                var empty = new YamlScalar("") { Line = _line + 1, Column = _col + 1 };
                _line++;
                SkipBlank();
                if (!AtEnd && _col > indent) value = ReadBlock(indent);
                else if (!AtEnd && _col == indent && IsDash()) value = ReadSequence(indent);
                else value = empty;
            }
            else value = ReadInline(indent);
            map.Entries.Add(new(key, value));
            if (AtEnd || _col < indent) return map;
            if (_col > indent) throw Error("unexpected indentation");
            if (IsMarker("---") || IsMarker("...")) return map;
            if (!IsKey()) throw Error(IsDash() ? "a list item where a key was expected" : "expected 'key: value'");
        }
    }

    private YamlSequence ReadSequence(int indent)
    {
        var seq = new YamlSequence(new List<YamlValue>()) { Line = _line + 1, Column = _col + 1 };
        while (true)
        {
            var (line, col) = (_line, _col);
            var leading = TakePending();
            _col++;
            SkipSpaces();
            YamlValue item;
            if (AtLineEnd())
            {
                _line++;
                SkipBlank();
                item = !AtEnd && _col > indent ? ReadBlock(indent) : new YamlScalar("") { Line = line + 1, Column = col + 2 };
            }
            else item = ReadBlock(indent);
            if (leading is not null) item.LeadingLines = leading;
            seq.Items.Add(item);
            if (AtEnd || _col < indent) return seq;
            if (_col > indent) throw Error("unexpected indentation");
            if (!IsDash()) return seq;
        }
    }

    /// <summary>A value that starts on the current line: flow, quoted, a | block or plain.</summary>
    private YamlValue ReadInline(int parentIndent)
    {
        var c = Text[_col];
        YamlValue value;
        switch (c)
        {
            case '[' or '{':
                value = ReadFlow();
                break;
            case '"' or '\'':
                value = ReadQuoted();
                break;
            case '|':
                return ReadLiteral(parentIndent);
            case '>':
                throw Error("folded text (>) is not supported: use | for text of several lines");
            case '&' or '*' or '!':
                throw Error("anchors, aliases and tags are not supported");
            case '@' or '`' or '%' or ']' or '}' or ',' or '?' or ':':
                throw Error($"'{c}' cannot start a value: quote it");
            default:
                var end = CommentStart(_col);
                var text = Text[_col..end].TrimEnd();
                if (text.Contains(": ", StringComparison.Ordinal) || text.EndsWith(':')) throw Error("a value holding ': ' must be quoted");
                if (text.StartsWith("- ", StringComparison.Ordinal)) throw Error("a list cannot start after a key on the same line");
                value = new YamlScalar(text) { Line = _line + 1, Column = _col + 1 };
                _col += text.Length;
                break;
        }
        var valueEnd = _col;
        SkipSpaces();
        if (!AtLineEnd()) throw Error("unexpected text after the value");
        if (_col < Text.Length) value.TrailingComment = Text[valueEnd..];
        _line++;
        SkipBlank();
        return value;
    }

    private YamlScalar ReadLiteral(int parentIndent)
    {
        var (line, col) = (_line, _col);
        var chomp = _col + 1 < Text.Length ? Text[_col + 1] : ' ';
        _col += chomp is '-' or '+' ? 2 : 1;
        var headerEnd = _col;
        SkipSpaces();
        if (!AtLineEnd()) throw Error("a | block starts on the next line (indentation digits are not supported)");
        var comment = _col < Text.Length ? Text[headerEnd..] : null;
        _line++;
        var parts = new List<string>();
        var blockIndent = -1;
        while (!AtEnd)
        {
            var l = Text;
            if (l.Trim().Length == 0) { parts.Add(""); _line++; continue; }
            var ind = Indent(l);
            if (blockIndent < 0)
            {
                if (ind <= parentIndent) break;
                blockIndent = ind;
            }
            if (ind < blockIndent) break;
            parts.Add(l[blockIndent..]);
            _line++;
        }
        var trailing = 0;
        while (trailing < parts.Count && parts[^(trailing + 1)].Length == 0) trailing++;
        var content = string.Join('\n', parts.Take(parts.Count - trailing));
        // Blank lines after a clipped or stripped block are layout, not text: leave them to the next node.
        if (chomp != '+') _line -= trailing;
        var value = chomp switch
        {
            '-' => content,
            '+' => content + new string('\n', trailing + (content.Length > 0 ? 1 : 0)),
            _ => content.Length > 0 ? content + "\n" : "",
        };
        SkipBlank();
        return new YamlScalar(value, ScalarStyle.Literal) { Line = line + 1, Column = col + 1, TrailingComment = comment };
    }

    private YamlScalar ReadKey()
    {
        YamlScalar key;
        if (Text[_col] is '"' or '\'')
        {
            key = ReadQuoted();
            SkipSpaces();
        }
        else
        {
            if (Text[_col] is ']' or '}' or ',' or '?' or ':' or '&' or '*' or '!' or '@' or '`' or '%') throw Error($"'{Text[_col]}' cannot start a key: quote it");
            var colon = KeyColon(_col);
            key = new YamlScalar(Text[_col..colon].TrimEnd()) { Line = _line + 1, Column = _col + 1 };
            _col = colon;
        }
        if (key.Value.Length == 0 && key.Style == ScalarStyle.Plain) throw Error("a key is missing before ':'");
        _col++; // the colon
        return key;
    }

    private bool IsDash() => Text[_col] == '-' && (_col + 1 == Text.Length || Text[_col + 1] == ' ');

    private bool IsKey()
    {
        var c = Text[_col];
        if (c is '[' or '{' or '|' or '>' or '#' || IsDash()) return false;
        if (c is '"' or '\'')
        {
            var end = QuotedEnd(_col);
            if (end < 0) return false;
            while (end < Text.Length && Text[end] == ' ') end++;
            return end < Text.Length && Text[end] == ':' && (end + 1 == Text.Length || Text[end + 1] == ' ');
        }
        return KeyColon(_col) >= 0;
    }

    /// <summary>The ':' that ends a plain key starting at <paramref name="from"/>, or -1.</summary>
    private int KeyColon(int from)
    {
        var t = Text;
        for (var i = from; i < t.Length; i++)
        {
            if (t[i] == '#' && i > from && t[i - 1] == ' ') return -1;
            if (t[i] == ':' && (i + 1 == t.Length || t[i + 1] == ' ')) return i;
        }
        return -1;
    }

    // ---- lines ---------------------------------------------------------------------------

    /// <summary>Moves to the next line with content, its column at the indentation.</summary>
    private void SkipBlank()
    {
        while (!AtEnd)
        {
            var t = Text;
            var ind = Indent(t);
            if (ind < t.Length && t[ind] == '\t') throw new YamlSyntaxException(_line + 1, ind + 1, "tabs cannot indent: use spaces");
            if (ind < t.Length && t[ind] != '#') { _col = ind; return; }
            Keep(t);
            _line++;
        }
        _col = 0;
    }

    private static int Indent(string t)
    {
        var i = 0;
        while (i < t.Length && t[i] == ' ') i++;
        return i;
    }

    private void SkipSpaces()
    {
        while (_col < Text.Length && Text[_col] is ' ' or '\t') _col++;
    }

    private bool AtLineEnd() => _col >= Text.Length || Text[_col] == '#';

    private int CommentStart(int from)
    {
        var t = Text;
        for (var i = from + 1; i < t.Length; i++)
            if (t[i] == '#' && t[i - 1] is ' ' or '\t') return i;
        return t.Length;
    }

    private YamlSyntaxException Error(string message) => new(_line + 1, Math.Min(_col, AtEnd ? 0 : Text.Length) + 1, message);

    private static YamlSyntaxException Error(string message, YamlValue at) => new(at.Line, at.Column, message);
}
