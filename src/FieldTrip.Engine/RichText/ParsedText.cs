using System.Runtime.InteropServices;

namespace FieldTrip.Engine.RichText;

/// <summary>
/// The result of parsing rich-text markup: the visible text (tags removed) and its styled runs
/// and links. One instance is meant to be reused: parsing into it again keeps its buffers, its
/// interned link identifiers and, when the visible text is unchanged, the same
/// <see cref="Text"/> string, so re-parsing a steady line allocates nothing.
/// </summary>
public sealed class ParsedText
{
    private const int MaxInternedIds = 512;

    private char[] _chars = [];
    private int _length;
    private string? _text;
    private readonly List<TextRun> _runs = [];
    private readonly List<TextLink> _links = [];
    private readonly Dictionary<string, string> _ids = new(StringComparer.Ordinal);
    private bool _runOpen;

    /// <summary>Tags open at the current parse position, innermost last (parser scratch).</summary>
    internal readonly List<OpenTag> Open = [];

    /// <summary>The visible text; created on first use after a parse that changed it.</summary>
    public string Text => _text ??= new string(_chars, 0, _length);

    /// <summary>The visible text without creating a string.</summary>
    public ReadOnlySpan<char> TextSpan => _chars.AsSpan(0, _length);

    /// <summary>Length of the visible text in UTF-16 code units.</summary>
    public int Length => _length;

    /// <summary>Runs covering the visible text in order, without gaps; none for empty text.</summary>
    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(_runs);

    /// <summary>Every link tag, in the order they were opened.</summary>
    public ReadOnlySpan<TextLink> Links => CollectionsMarshal.AsSpan(_links);

    /// <summary>The index of the run holding the code unit at <paramref name="index"/>, or -1.</summary>
    public int RunIndexAt(int index)
    {
        if ((uint)index >= (uint)_length) return -1;
        var runs = Runs;
        int lo = 0, hi = runs.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (runs[mid].End <= index) lo = mid + 1;
            else if (runs[mid].Start > index) hi = mid - 1;
            else return mid;
        }
        return -1;
    }

    /// <summary>The identifier of the innermost link holding the code unit at <paramref name="index"/>.</summary>
    public string? LinkIdAt(int index)
    {
        var run = RunIndexAt(index);
        if (run < 0) return null;
        var link = Runs[run].Style.LinkIndex;
        return link < 0 ? null : _links[link].Id;
    }

    public override string ToString() => Text;

    internal void Begin(int markupLength)
    {
        if (_chars.Length < markupLength)
            _chars = new char[Math.Max(markupLength, Math.Min(_chars.Length * 2, Array.MaxLength))];
        _length = 0;
        _runs.Clear();
        _links.Clear();
        Open.Clear();
        _runOpen = false;
    }

    /// <summary>Marks that the style may have changed: the next text starts a new run unless equal.</summary>
    internal void BreakRun() => _runOpen = false;

    internal void Append(ReadOnlySpan<char> text, in TextStyle style)
    {
        if (text.IsEmpty) return;
        // Visible text never outgrows the markup, so Begin sized the buffer already.
        text.CopyTo(_chars.AsSpan(_length));
        var last = _runs.Count - 1;
        if (_runOpen || (last >= 0 && _runs[last].Style == style))
        {
            var run = _runs[last];
            _runs[last] = run with { Length = run.Length + text.Length };
        }
        else
        {
            _runs.Add(new TextRun(_length, text.Length, style));
        }
        _runOpen = true;
        _length += text.Length;
    }

    internal int AddLink(ReadOnlySpan<char> id)
    {
        _links.Add(new TextLink(Intern(id), _length, 0));
        return _links.Count - 1;
    }

    internal void CloseLink(int index)
    {
        var link = _links[index];
        _links[index] = link with { Length = _length - link.Start };
    }

    internal void End()
    {
        foreach (var tag in CollectionsMarshal.AsSpan(Open))
            if (tag.Kind == TagKind.Link)
                CloseLink(tag.LinkIndex);
        Open.Clear();
        if (_text != null && !_text.AsSpan().SequenceEqual(TextSpan))
            _text = null;
    }

    private string Intern(ReadOnlySpan<char> id)
    {
        var lookup = _ids.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(id, out var known)) return known;
        if (_ids.Count >= MaxInternedIds) _ids.Clear();
        var s = id.ToString();
        _ids[s] = s;
        return s;
    }
}
