/*
 * Reads bracketed lists and braced mappings by recursive descent. ReadFlow loops over the entries
 * and ReadFlowNode picks a reader from the first character, which may lead back into ReadFlow.
 * They share one cursor, _line and _col, counted from 0, while nodes and errors carry positions
 * counted from 1. SkipFlowSpace has to run before a character is examined, because it moves the
 * cursor past line ends and onto real text.
 */
namespace FieldTrip.Content.Yaml;

internal sealed partial class YamlReader
{
    private YamlValue ReadFlow()
    {
        var (line, col) = (_line, _col);
        var open = Text[_col++];
        var close = open == '[' ? ']' : '}';
        // Exactly one of seq and map is set, and the rest of the loop uses that to tell a list
        // from a mapping.
        YamlSequence? seq = open == '[' ? new YamlSequence(new List<YamlValue>(), flow: true) { Line = line + 1, Column = col + 1 } : null;
        YamlMapping? map = open == '{' ? new YamlMapping(flow: true) { Line = line + 1, Column = col + 1 } : null;
        while (true)
        {
            SkipFlowSpace(line, col, open);
            // Testing for the close at the top accepts both an empty collection and a trailing
            // comma: "[a, ]" holds one item.
            if (Text[_col] == close) { _col++; return (YamlValue?)seq ?? map!; }
            if (seq is not null) seq.Items.Add(ReadFlowNode());
            else
            {
                var key = Text[_col] is '"' or '\'' ? ReadQuoted() : ReadFlowPlain();
                foreach (var (k, _) in map!.Entries)
                    if (k.Value == key.Value) throw Error($"duplicate key '{key.Value}'", key);
                SkipFlowSpace(line, col, open);
                if (Text[_col] != ':') throw Error("expected ':' after the key");
                _col++;
                SkipFlowSpace(line, col, open);
                // A key with nothing after its colon gets an empty scalar: in "{a: , b: 1}", a is
                // empty and placed at the comma.
                var value = Text[_col] is ',' or '}' ? new YamlScalar("") { Line = _line + 1, Column = _col + 1 } : ReadFlowNode();
                map.Entries.Add(new(key, value));
            }
            SkipFlowSpace(line, col, open);
            if (Text[_col] == ',') { _col++; continue; }
            // The bracket is left unread so that the top of the loop consumes it and returns.
            if (Text[_col] == close) continue;
            // Across lines, the likely mistake is the bracket left open, not the text after it.
            if (_line != line) throw new YamlSyntaxException(line + 1, col + 1, $"'{open}' is never closed");
            throw Error($"expected ',' or '{close}'");
        }
    }

    private YamlValue ReadFlowNode() => Text[_col] switch
    {
        '[' or '{' => ReadFlow(),
        '"' or '\'' => ReadQuoted(),
        '&' or '*' or '!' => throw Error("anchors, aliases and tags are not supported"),
        _ => ReadFlowPlain(),
    };

    private YamlScalar ReadFlowPlain()
    {
        var t = Text;
        var start = _col;
        // Keys come here without passing through ReadFlowNode, so its refusal of '&', '*' and '!'
        // is repeated.
        if (t[start] is '?' or ':' or '|' or '>' or '@' or '`' or '%' or '#' or '&' or '*' or '!') throw Error($"'{t[start]}' cannot start a value: quote it");
        var i = start;
        for (; i < t.Length; i++)
        {
            var c = t[i];
            if (c is ',' or '[' or ']' or '{' or '}') break;
            // A colon ends the text only before a space, a delimiter or the line end, so "12:30"
            // stays one value while "a: b" stops after "a".
            if (c == ':' && (i + 1 == t.Length || t[i + 1] is ' ' or ',' or ']' or '}')) break;
            // A '#' starts a comment only after a space; "a#b" is kept whole.
            if (c == '#' && i > start && t[i - 1] == ' ') break;
        }
        var text = t[start..i].TrimEnd();
        if (text.Length == 0) throw Error("expected a value");
        // The cursor stops on the delimiter itself, past any trimmed spaces, for the caller to
        // judge.
        _col = i;
        return new YamlScalar(text) { Line = _line + 1, Column = start + 1 };
    }

    /// <summary>
    /// Crosses spaces, comments and line ends, and returns only with the cursor on a character to
    /// read. Running out of lines is reported at the opening bracket, whose position is passed in
    /// for that purpose.
    /// </summary>
    private void SkipFlowSpace(int openLine, int openCol, char open)
    {
        while (true)
        {
            while (_col < Text.Length && Text[_col] is ' ' or '\t') _col++;
            if (_col < Text.Length && !(Text[_col] == '#' && (_col == 0 || Text[_col - 1] is ' ' or '\t'))) return;
            _line++;
            _col = 0;
            if (AtEnd) throw new YamlSyntaxException(openLine + 1, openCol + 1, $"'{open}' is never closed");
        }
    }
}
