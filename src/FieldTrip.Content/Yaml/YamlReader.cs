using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using Style = YamlDotNet.Core.ScalarStyle;

namespace FieldTrip.Content.Yaml;

/// <summary>
/// Reads a content file with YamlDotNet's event parser into our node model. The parser decides
/// what the YAML means; this class adds what it does not keep (the comments and blank lines
/// between nodes, recovered from the source lines by the events' positions) and refuses what
/// content files do not use (anchors, tags, folded text, several documents, ...), so that every
/// file that reads can be written back byte for byte by <see cref="YamlWriter"/>. The event
/// parser rather than YamlDotNet's node model, because building that model costs most of a large
/// scene's load time.
/// </summary>
internal sealed class YamlReader
{
    private const string NoAnchors = "anchors, aliases and tags are not supported";

    /// <summary>
    /// Lists and mappings inside one another, at most. A scene's deepest object tree uses a few
    /// dozen; reading is recursive, so a file nested thousands deep would end the process.
    /// </summary>
    public const int MaxDepth = 200;

    private int _depth;

    private readonly string[] _lines;
    private readonly Parser _parser;
    private readonly Stack<(int Line, int Column, char Open)> _flows = new();

    /// <summary>The last line (0-based) that a node has accounted for; lines after it are still to be placed.</summary>
    private int _consumed = -1;

    private List<string>? _pending;
    private ParsingEvent? _ahead;

    /// <summary>What the event being read was to be, so that an error can say "key" or "value".</summary>
    private Role _awaiting = Role.Root;
    private Mark _lastStart = Mark.Empty;
    private Mark _lastEnd = Mark.Empty;
    private bool _lastWasScalar;

    private enum Role { Root, Key, Value, Item, InFlow }

    private YamlReader(string text)
    {
        _lines = text.Length == 0 ? [] : (text.EndsWith('\n') ? text[..^1] : text).Split('\n');
        _parser = new Parser(new Scanner(new StringReader(text), skipComments: true));
    }

    /// <summary>
    /// The document's root, or null when it holds nothing, and the blank and comment lines after
    /// it; throws <see cref="YamlSyntaxException"/>.
    /// </summary>
    public static YamlValue? Read(string text, out List<string>? endLines)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        // YamlDotNet counts a lone CR as a line break too; the lines must match its marks.
        if (text.Contains('\r')) text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        var reader = new YamlReader(text);
        try
        {
            var root = reader.ReadStream();
            endLines = reader.RemainingLines();
            return root;
        }
        catch (YamlException e)
        {
            throw reader.Translate(e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // YamlDotNet fails this way, without a position, when a bracket runs on over lines it
            // cannot read or a tag is not a valid URI.
            throw reader.Unreadable();
        }
    }

    // ---- structure -----------------------------------------------------------------------

    private YamlValue? ReadStream()
    {
        Expect<StreamStart>();
        var e = Next();
        if (e is StreamEnd) return null;
        var start = (DocumentStart)e;
        // The event always lists the default tag handles, so the lines themselves tell whether a directive was written.
        for (var i = 0; !start.IsImplicit && i < start.End.Line && i < _lines.Length; i++)
            if (_lines[i].StartsWith('%')) throw new YamlSyntaxException(i + 1, 1, "directives (%) are not supported");
        var root = ReadNode(Role.Root, null);
        Expect<DocumentEnd>();
        if (Next() is DocumentStart second) throw At(second.Start, "a content file holds one document");
        // "---" with nothing after it reads as an empty value: the file holds no node.
        if (root is YamlScalar { Style: ScalarStyle.Plain, Value: "" })
        {
            _consumed = -1;
            _pending = null;
            return null;
        }
        return root;
    }

    private YamlValue ReadNode(Role role, YamlScalar? key)
    {
        _awaiting = role;
        var e = Next();
        switch (e)
        {
            case AnchorAlias:
                throw At(e.Start, NoAnchors);
            case Scalar s:
                return ReadScalar(s, role, key);
            case SequenceStart q:
                {
                    Deeper(q);
                    var flow = q.Style == SequenceStyle.Flow;
                    var leading = Begin(q, q.Anchor.IsEmpty && q.Tag.IsEmpty, role, flow);
                    if (!flow) KeyComment(key, q);
                    var seq = new YamlSequence(new List<YamlValue>(), flow) { Line = Line(q.Start), Column = Column(q.Start), LeadingLines = leading };
                    while (More<SequenceEnd>(flow ? Role.InFlow : Role.Item))
                        seq.Items.Add(ReadNode(flow ? Role.InFlow : Role.Item, null));
                    var end = Expect<SequenceEnd>();
                    if (flow) EndFlow(seq, end, role);
                    _depth--;
                    return seq;
                }
            case MappingStart m:
                {
                    Deeper(m);
                    var flow = m.Style == MappingStyle.Flow;
                    var leading = Begin(m, m.Anchor.IsEmpty && m.Tag.IsEmpty, role, flow);
                    if (!flow) KeyComment(key, m);
                    var map = new YamlMapping(flow) { Line = Line(m.Start), Column = Column(m.Start), LeadingLines = leading };
                    var braced = !flow || CharAt(m.Start) == '{';
                    while (More<MappingEnd>(Role.Key))
                    {
                        var k = ReadNode(Role.Key, null);
                        if (k is not YamlScalar name) throw At(k, "a key must be plain or quoted text");
                        // [a: b] reads as a list holding {a: b}; written back it would change form.
                        if (!braced) throw At(name, "a key: value pair in a list must be in braces: {key: value}");
                        CheckKey(name, map, flow);
                        map.Entries.Add(new(name, ReadNode(flow ? Role.InFlow : Role.Value, name)));
                    }
                    var end = Expect<MappingEnd>();
                    if (flow) EndFlow(map, end, role);
                    _depth--;
                    return map;
                }
            default:
                throw At(e.Start, $"unexpected {e.GetType().Name}");
        }
    }

    private void Deeper(NodeEvent e)
    {
        if (++_depth > MaxDepth) throw At(e.Start, $"lists and mappings nest more than {MaxDepth} deep here");
    }

    private YamlScalar ReadScalar(Scalar s, Role role, YamlScalar? key)
    {
        var leading = Begin(s, s.Anchor.IsEmpty && s.Tag.IsEmpty, role, flow: false);
        var (line, column) = (Line(s.Start), Column(s.Start));
        var inFlow = _flows.Count > 0;
        ScalarStyle style;
        string? comment = null;
        switch (s.Style)
        {
            case Style.Plain:
                style = ScalarStyle.Plain;
                if (s.Value.Length > 0 && s.Value[0] is '?' or ':' or '@' or '`' or '%' or '|' or '>')
                    throw new YamlSyntaxException(line, column, $"'{s.Value[0]}' cannot start a {(role == Role.Key ? "key" : "value")}: quote it");
                if (s.End.Line != s.Start.Line) throw inFlow
                    ? new YamlSyntaxException(line, column, "text in [...] or {...} goes on over a line: add the missing ',' or quote it")
                    : ContinuationError(s);
                break;
            case Style.SingleQuoted or Style.DoubleQuoted:
                style = s.Style == Style.SingleQuoted ? ScalarStyle.SingleQuoted : ScalarStyle.DoubleQuoted;
                if (s.End.Line != s.Start.Line) throw new YamlSyntaxException(line, column, "quoted text must end on its own line");
                if (style == ScalarStyle.DoubleQuoted) CheckEscapes(line - 1, column, Column(s.End) - 2);
                break;
            case Style.Literal:
                style = ScalarStyle.Literal;
                comment = LiteralHeader(s);
                break;
            case Style.Folded:
                throw new YamlSyntaxException(line, column, "folded text (>) is not supported: use | for text of several lines");
            default:
                throw new YamlSyntaxException(line, column, $"unsupported scalar style {s.Style}");
        }
        var scalar = new YamlScalar(s.Value, style) { Line = line, Column = column, LeadingLines = leading };
        if (style == ScalarStyle.Literal)
        {
            scalar.TrailingComment = comment;
            _consumed = Math.Max(_consumed, line - 1 + LiteralLineCount(s));
        }
        else if (style == ScalarStyle.Plain && s.Value.Length == 0)
        {
            if (role == Role.Value && key is not null && s.Start.Line == key.Line) key.TrailingComment = CommentAfterColon(key);
        }
        else if (!inFlow && role != Role.Key)
        {
            scalar.TrailingComment = CommentFrom(line - 1, Column(s.End) - 1);
        }
        return scalar;
    }

    /// <summary>
    /// What every node does on starting: refuse anchors and tags, check the line's indentation,
    /// and gather the blank and comment lines before it, which it keeps when it is what a writer
    /// puts first on a line (a key, a list item, or a root that is not a block).
    /// </summary>
    private List<string>? Begin(NodeEvent e, bool untagged, Role role, bool flow)
    {
        if (!untagged) throw At(e.Start, NoAnchors);
        List<string>? leading = null;
        if (_flows.Count == 0)
        {
            var line = Line(e.Start) - 1;
            Gather(line);
            CheckIndent(line);
            var block = e is MappingStart or SequenceStart && !flow;
            if (role is Role.Key or Role.Item || role == Role.Root && !block) leading = TakePending();
            _consumed = Math.Max(_consumed, line);
        }
        if (flow) _flows.Push((Line(e.Start), Column(e.Start), CharAt(e.Start)));
        return leading;
    }

    private void EndFlow(YamlValue node, ParsingEvent end, Role role)
    {
        _flows.Pop();
        if (_flows.Count > 0) return;
        var line = Line(end.End) - 1;
        _consumed = Math.Max(_consumed, line);
        // The end event sits on the closing bracket; the comment, if any, comes after it.
        var after = Column(end.End) - 1;
        if (after < LineAt(line).Length && LineAt(line)[after] is ']' or '}') after++;
        if (role != Role.Key) node.TrailingComment = CommentFrom(line, after);
    }

    /// <summary>A key whose value is a block on the next lines keeps the comment after its colon.</summary>
    private void KeyComment(YamlScalar? key, NodeEvent value)
    {
        if (key is not null && Line(value.Start) > key.Line) key.TrailingComment = CommentAfterColon(key);
    }

    private void CheckKey(YamlScalar key, YamlMapping map, bool flow)
    {
        if (key.Value.Length == 0 && key.Style == ScalarStyle.Plain) throw At(key, "a key is missing before ':'");
        var text = LineAt(key.Line - 1);
        var before = Math.Min(key.Column - 2, text.Length - 1);
        while (before >= 0 && text[before] == ' ') before--;
        if (before >= 0 && text[before] == '?') throw new YamlSyntaxException(key.Line, before + 1, "'?' cannot start a key: quote it");
        if (flow && ColonAfter(key) < 0) throw new YamlSyntaxException(key.Line, KeyEnd(key) + 1, "expected ':' after the key");
        foreach (var (k, _) in map.Entries)
            if (k.Value == key.Value) throw At(key, $"duplicate key '{key.Value}'");
    }

    // ---- scalars -------------------------------------------------------------------------

    /// <summary>
    /// Names the first escape that content files do not use, at its letter. YamlDotNet knows more
    /// escapes (\e, \a, \N, ...) than a tool writes, and when it refuses one it points at the
    /// opening quote, so the check is ours in both cases.
    /// </summary>
    private void CheckEscapes(int line, int from, int to)
    {
        var text = LineAt(line);
        to = Math.Min(to, text.Length);
        for (var i = from; i < to; i++)
        {
            if (text[i] == '"') return;
            if (text[i] != '\\') continue;
            if (i + 1 >= text.Length) return;
            var e = text[++i];
            switch (e)
            {
                case 'n' or 't' or 'r' or '0' or '"' or '\\' or '/' or ' ':
                    break;
                case 'x' or 'u' or 'U':
                    var digits = e == 'x' ? 2 : e == 'u' ? 4 : 8;
                    if (to - i - 1 < digits || !int.TryParse(text.AsSpan(i + 1, digits), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out _))
                        throw new YamlSyntaxException(line + 1, i + 1, $"'\\{e}' needs {digits} hex digits");
                    i += digits;
                    break;
                default:
                    throw new YamlSyntaxException(line + 1, i + 1, $"unknown escape '\\{e}'");
            }
        }
    }

    /// <summary>The comment after a | block's header, refusing the header forms a writer would not keep.</summary>
    private string? LiteralHeader(Scalar s)
    {
        var line = Line(s.Start) - 1;
        var text = LineAt(line);
        var i = Column(s.Start); // just past '|'
        for (var end = Math.Min(i + 2, text.Length); i < end && text[i] is '-' or '+' or (>= '0' and <= '9'); i++)
            if (char.IsAsciiDigit(text[i])) throw new YamlSyntaxException(line + 1, i + 1, "a | block starts on the next line (indentation digits are not supported)");
        return CommentFrom(line, i);
    }

    /// <summary>
    /// The source lines a | block's text took: one per line break it holds, and its last line
    /// too when the break was stripped. Blank lines after a clipped or stripped block are not in
    /// its text, so they stay with whatever follows.
    /// </summary>
    private static int LiteralLineCount(Scalar s)
    {
        var breaks = s.Value.AsSpan().Count('\n');
        return s.Value.Length > 0 && !s.Value.EndsWith('\n') ? breaks + 1 : breaks;
    }

    /// <summary>A plain value that runs on to the next line: named where it goes on, as the likely slip is indentation.</summary>
    private YamlSyntaxException ContinuationError(Scalar s)
    {
        for (var line = (int)s.Start.Line; line < s.End.Line; line++)
        {
            var indent = Indent(LineAt(line));
            if (indent < LineAt(line).Length) return new YamlSyntaxException(line + 1, indent + 1, "unexpected indentation");
        }
        return new YamlSyntaxException(Line(s.Start), Column(s.Start), "unexpected indentation");
    }

    // ---- lines ---------------------------------------------------------------------------

    /// <summary>Keeps the blank and comment lines (and a "---") before <paramref name="line"/> for the next node that takes them.</summary>
    private void Gather(int line)
    {
        for (var i = _consumed + 1; i < Math.Min(line, _lines.Length); i++)
        {
            var text = _lines[i];
            var indent = Indent(text);
            if (IsTrivia(text, indent))
            {
                if (indent < text.Length && text[indent] == '\t' && text.AsSpan(indent).Trim().Length > 0)
                    throw new YamlSyntaxException(i + 1, indent + 1, "tabs cannot indent: use spaces");
                (_pending ??= new List<string>()).Add(text);
            }
        }
        _consumed = Math.Max(_consumed, line - 1);
    }

    /// <summary>A line of only whitespace and perhaps a comment, or a document marker.</summary>
    private static bool IsTrivia(string text, int indent)
    {
        var rest = text.AsSpan(indent).TrimStart(" \t");
        if (rest.IsEmpty || rest[0] == '#') return true;
        if (indent > 0 || !rest.StartsWith("---")) return false;
        var after = rest[3..].TrimStart(' ');
        return after.IsEmpty || after[0] == '#';
    }

    private void CheckIndent(int line)
    {
        var text = LineAt(line);
        var indent = Indent(text);
        if (indent < text.Length && text[indent] == '\t') throw new YamlSyntaxException(line + 1, indent + 1, "tabs cannot indent: use spaces");
    }

    private List<string>? TakePending()
    {
        var taken = _pending;
        _pending = null;
        return taken;
    }

    private List<string>? RemainingLines()
    {
        var rest = _pending;
        for (var i = _consumed + 1; i < _lines.Length; i++) (rest ??= new List<string>()).Add(_lines[i]);
        return rest;
    }

    /// <summary>The rest of the line from <paramref name="from"/> when it is a comment (with the spaces before it), else null.</summary>
    private string? CommentFrom(int line, int from)
    {
        var text = LineAt(line);
        if (from >= text.Length) return null;
        var rest = text.AsSpan(from);
        var trimmed = rest.TrimStart(" \t");
        return !trimmed.IsEmpty && trimmed[0] == '#' && trimmed.Length < rest.Length ? rest.ToString() : null;
    }

    private string? CommentAfterColon(YamlScalar key)
    {
        var colon = ColonAfter(key);
        return colon < 0 ? null : CommentFrom(key.Line - 1, colon + 1);
    }

    /// <summary>The index of the ':' after a key on its line, or -1.</summary>
    private int ColonAfter(YamlScalar key)
    {
        var text = LineAt(key.Line - 1);
        var i = KeyEnd(key);
        while (i < text.Length && text[i] == ' ') i++;
        return i < text.Length && text[i] == ':' ? i : -1;
    }

    /// <summary>The index just past a key's text on its line.</summary>
    private int KeyEnd(YamlScalar key)
    {
        var text = LineAt(key.Line - 1);
        var start = key.Column - 1;
        if (start >= text.Length) return text.Length;
        if (key.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted)
        {
            var q = text[start];
            for (var i = start + 1; i < text.Length; i++)
            {
                if (q == '"' && text[i] == '\\') { i++; continue; }
                if (text[i] != q) continue;
                if (q == '\'' && i + 1 < text.Length && text[i + 1] == '\'') { i++; continue; }
                return i + 1;
            }
            return text.Length;
        }
        return Math.Min(start + key.Value.Length, text.Length);
    }

    /// <summary>A source line (0-based); empty past the end, where YamlDotNet places the marks that close the file.</summary>
    private string LineAt(int line) => line >= 0 && line < _lines.Length ? _lines[line] : "";

    private static int Indent(string text)
    {
        var i = 0;
        while (i < text.Length && text[i] == ' ') i++;
        return i;
    }

    private char CharAt(Mark m)
    {
        var line = (int)m.Line - 1;
        var col = (int)m.Column - 1;
        var text = LineAt(line);
        return col >= 0 && col < text.Length ? text[col] : '\0';
    }

    // ---- events and errors ---------------------------------------------------------------

    /// <summary>The next event without taking it.</summary>
    private ParsingEvent Peek()
    {
        if (_ahead is null)
        {
            if (!_parser.MoveNext()) throw At(_lastEnd, "unexpected end of the file");
            _ahead = _parser.Current!;
        }
        return _ahead;
    }

    /// <summary>Whether a collection goes on, that is, the next event is not <typeparamref name="TEnd"/>.</summary>
    private bool More<TEnd>(Role next) where TEnd : ParsingEvent
    {
        _awaiting = next;
        return Peek() is not TEnd;
    }

    private ParsingEvent Next()
    {
        var e = Peek();
        _ahead = null;
        _lastStart = e.Start;
        _lastEnd = e.End;
        _lastWasScalar = e is Scalar;
        return e;
    }

    private T Expect<T>() where T : ParsingEvent
    {
        var e = Next();
        return e as T ?? throw At(e.Start, $"unexpected {e.GetType().Name}");
    }

    private static int Line(Mark m) => (int)m.Line;

    private static int Column(Mark m) => (int)m.Column;

    private static YamlSyntaxException At(Mark m, string message) => new(Math.Max(1, (int)m.Line), Math.Max(1, (int)m.Column), message);

    private static YamlSyntaxException At(YamlValue node, string message) => new(node.Line, node.Column, message);

    /// <summary>For a failure without a position: the bracket left open if there is one, else where reading stopped.</summary>
    private YamlSyntaxException Unreadable()
    {
        if (_flows.Count > 0) return NeverClosed();
        // The scanner may fail before it reports the bracket that starts the node after the last one read.
        var line = Math.Max(0, (int)_lastEnd.Line - 1);
        var col = Math.Max(0, (int)_lastEnd.Column - 1);
        for (; line < _lines.Length; line++, col = 0)
        {
            var text = _lines[line];
            while (col < text.Length && text[col] is ' ' or '\t' or '-' or ':' or '?') col++;
            if (col == text.Length || text[col] == '#') continue;
            if (text[col] is '[' or '{') return new YamlSyntaxException(line + 1, col + 1, $"'{text[col]}' is never closed");
            break;
        }
        return new YamlSyntaxException(Math.Max(1, (int)_lastEnd.Line), Math.Max(1, (int)_lastEnd.Column), "the text after this cannot be read");
    }

    private YamlSyntaxException NeverClosed()
    {
        var (line, column, open) = _flows.Peek();
        return new YamlSyntaxException(line, column, $"'{open}' is never closed");
    }

    /// <summary>
    /// YamlDotNet's error in the words content authors see elsewhere, at the place they would
    /// look: an unclosed bracket at the bracket, a tab at the tab, a stray ':' at its value.
    /// </summary>
    private YamlSyntaxException Translate(YamlException e)
    {
        var message = e.Message;
        var (line, column) = (Math.Max(1, (int)e.Start.Line), Math.Max(1, (int)e.Start.Column));
        var text = line <= _lines.Length ? _lines[line - 1] : "";
        var firstOnLine = Indent(text) == column - 1;
        var c = column - 1 < text.Length ? text[column - 1] : '\0';

        if (message.Contains("quoted scalar", StringComparison.Ordinal))
        {
            if (c == '"')
            {
                try { CheckEscapes(line - 1, column, text.Length); }
                catch (YamlSyntaxException escape) { return escape; }
            }
            return new YamlSyntaxException(line, column, "quoted text must end on its own line");
        }
        // Across lines, the likely mistake is the bracket left open, not the text after it.
        if (_flows.Count > 0 && line > _flows.Peek().Line) return NeverClosed();
        // A tab in the indentation since the last node read is the likely cause, whatever YamlDotNet makes of it.
        var tabsTo = message.Contains("tab", StringComparison.OrdinalIgnoreCase) ? _lines.Length : Math.Min(line, _lines.Length);
        for (var i = Math.Max(0, Math.Min(_consumed + 1, (int)_lastStart.Line - 1)); i < tabsTo; i++)
        {
            var indent = Indent(_lines[i]);
            if (indent < _lines[i].Length && _lines[i][indent] == '\t' && _lines[i].AsSpan(indent).Trim().Length > 0)
                return new YamlSyntaxException(i + 1, indent + 1, "tabs cannot indent: use spaces");
        }
        if (message.Contains("invalid mapping", StringComparison.Ordinal) || message.Contains("Mapping values are not allowed", StringComparison.Ordinal))
        {
            if (_lastWasScalar && _lastStart.Line == line)
            {
                var lastLine = LineAt(line - 1);
                var i = (int)_lastEnd.Column - 1;
                while (i < lastLine.Length && lastLine[i] == ' ') i++;
                if (i < lastLine.Length && lastLine[i] == ':') i++;
                while (i < lastLine.Length && lastLine[i] == ' ') i++;
                return new YamlSyntaxException(line, i + 1, "a value holding ': ' must be quoted");
            }
            return new YamlSyntaxException(line, Indent(text) + 1, "unexpected indentation");
        }
        if (message.Contains("Block sequence entries are not allowed", StringComparison.Ordinal))
            return new YamlSyntaxException(line, column, "a list cannot start after a key on the same line");
        if (message.Contains("did not find expected key", StringComparison.Ordinal))
            return new YamlSyntaxException(line, column, !firstOnLine ? "unexpected text after the value" : c == '-' ? "a list item where a key was expected" : "unexpected indentation");
        if (message.Contains("did not find expected '-' indicator", StringComparison.Ordinal) || message.Contains("<document start>", StringComparison.Ordinal))
            return new YamlSyntaxException(line, column, firstOnLine ? "unexpected text here: check the indentation" : "unexpected text after the value");
        if (c is '@' or '`' or '%' or ']' or '}' or ',' or '?' or ':' or '|' or '>' &&
            (message.Contains("expected node content", StringComparison.Ordinal) || message.Contains("cannot start any token", StringComparison.Ordinal)))
            return new YamlSyntaxException(line, column, $"'{c}' cannot start a {(_awaiting == Role.Key ? "key" : "value")}: quote it");
        return new YamlSyntaxException(line, column, message.Length > 0 ? char.ToLowerInvariant(message[0]) + message[1..] : "not valid YAML");
    }
}
