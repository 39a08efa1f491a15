using System.Numerics;
using System.Runtime.InteropServices;

namespace FieldTrip.Engine.RichText;

/// <summary>
/// Places the glyphs of a parsed text in a box: lines broken at explicit line breaks and, when
/// wrapping, at spaces (a word longer than the line is broken between characters), each line
/// aligned, as high as its largest glyphs. It also gives the underline strokes and the link
/// areas, and answers which link or character is under a point, from the same rectangles a
/// renderer draws. Coordinates are layout space (see <see cref="LayoutRect"/>).
/// One instance is meant to be reused: laying out again keeps its buffers and allocates nothing.
/// </summary>
public sealed class RichTextLayout
{
    // Room for rounding when a line's content lands exactly on the box edge.
    private const float FitTolerance = 1e-3f;

    private readonly List<LayoutGlyph> _glyphs = [];
    private readonly List<LayoutLine> _lines = [];
    private readonly List<UnderlineSegment> _underlines = [];
    private readonly List<LinkArea> _links = [];
    private IFontMetrics? _metrics;
    private float _nextTop;

    /// <summary>The text last laid out; its runs are what <see cref="LayoutGlyph.RunIndex"/> points into.</summary>
    public ParsedText? Source { get; private set; }
    public TextLayoutSettings Settings { get; private set; }

    public ReadOnlySpan<LayoutGlyph> Glyphs => CollectionsMarshal.AsSpan(_glyphs);
    public ReadOnlySpan<LayoutLine> Lines => CollectionsMarshal.AsSpan(_lines);
    public ReadOnlySpan<UnderlineSegment> Underlines => CollectionsMarshal.AsSpan(_underlines);
    public ReadOnlySpan<LinkArea> LinkAreas => CollectionsMarshal.AsSpan(_links);

    /// <summary>Width of the widest line's content.</summary>
    public float Width { get; private set; }

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float Height { get; private set; }

    public static RichTextLayout Create(ParsedText text, IFontMetrics metrics, in TextLayoutSettings settings)
    {
        var layout = new RichTextLayout();
        layout.Update(text, metrics, settings);
        return layout;
    }

    /// <summary>Lays <paramref name="text"/> out again, replacing the previous layout.</summary>
    public void Update(ParsedText text, IFontMetrics metrics, in TextLayoutSettings settings)
    {
        Source = text;
        Settings = settings;
        _metrics = metrics;
        _glyphs.Clear();
        _lines.Clear();
        _underlines.Clear();
        _links.Clear();
        _nextTop = 0f;
        Width = 0f;
        Height = 0f;
        if (text.Length > 0)
        {
            BreakLines(text, metrics, settings);
            Align(settings);
            CollectDecorations(text, metrics);
            Height = _nextTop;
        }
        _metrics = null;
    }

    /// <summary>The identifier of the link under the point, or null.</summary>
    public string? FindLinkAt(Vector2 point) => FindLinkAt(point.X, point.Y);

    public string? FindLinkAt(float x, float y)
    {
        foreach (ref readonly var area in LinkAreas)
            if (area.Bounds.Contains(x, y))
                return area.Id;
        return null;
    }

    /// <summary>The index into <see cref="ParsedText.Links"/> of the link under the point, or -1.</summary>
    public int FindLinkIndexAt(float x, float y)
    {
        foreach (ref readonly var area in LinkAreas)
            if (area.Bounds.Contains(x, y))
                return area.LinkIndex;
        return -1;
    }

    /// <summary>The UTF-16 index of the character whose glyph box holds the point, or -1.</summary>
    public int FindCharacterAt(Vector2 point) => FindCharacterAt(point.X, point.Y);

    public int FindCharacterAt(float x, float y)
    {
        var glyphs = Glyphs;
        foreach (ref readonly var line in Lines)
        {
            if (y < line.Top || y >= line.Top + line.Height) continue;
            var found = -1;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                // With negative kerning boxes overlap; the later glyph is drawn on top.
                if (x >= glyphs[g].X && x < glyphs[g].Right) found = glyphs[g].CharIndex;
            }
            return found;
        }
        return -1;
    }

    private void BreakLines(ParsedText text, IFontMetrics metrics, in TextLayoutSettings settings)
    {
        var chars = text.TextSpan;
        var runs = text.Runs;
        var limit = settings.Wrap && settings.IsBounded ? settings.BoxWidth + FitTolerance : float.PositiveInfinity;

        var run = 0;
        var style = runs[0].Style;
        var size = style.ResolveSize(settings.FontSize);
        var face = style.Face;
        var x = 0f;
        var lineStart = 0;      // first glyph of the line being built
        var lineChar = 0;       // its first UTF-16 index
        var breakAt = -1;       // glyph after the line's last space: where a wrap would cut
        var prevCode = -1;
        var prevFace = face;
        var prevSize = size;

        for (var i = 0; i < chars.Length;)
        {
            if (runs[run].End <= i)
            {
                while (runs[run].End <= i) run++;
                style = runs[run].Style;
                size = style.ResolveSize(settings.FontSize);
                face = style.Face;
            }

            var c = chars[i];
            if (c is '\n' or '\r')
            {
                var breakLength = c == '\r' && i + 1 < chars.Length && chars[i + 1] == '\n' ? 2 : 1;
                FinishLine(lineStart, _glyphs.Count, lineChar, i - lineChar, size, face);
                i += breakLength;
                (x, lineStart, lineChar, breakAt, prevCode) = (0f, _glyphs.Count, i, -1, -1);
                continue;
            }

            int code, units;
            if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
                (code, units) = (char.ConvertToUtf32(c, chars[i + 1]), 2);
            else
                (code, units) = (char.IsSurrogate(c) ? 0xFFFD : c, 1);

            var space = IsBreakingSpace(code);
            var advance = code == '\t'
                ? 4f * metrics.GetAdvance(' ', size, face)
                : metrics.GetAdvance(code, size, face);
            var kern = prevCode >= 0 && prevFace == face && prevSize.Equals(size)
                ? metrics.GetKerning(prevCode, code, size, face)
                : 0f;

            // Spaces may hang past the edge; anything else that does not fit starts a new line.
            while (!space && _glyphs.Count > lineStart && x + kern + advance > limit)
            {
                var moveFrom = breakAt > lineStart ? breakAt : _glyphs.Count;
                var moving = moveFrom < _glyphs.Count;
                var nextChar = moving ? _glyphs[moveFrom].CharIndex : i;
                FinishLine(lineStart, moveFrom, lineChar, nextChar - lineChar, size, face);
                if (moving)
                {
                    var glyphs = CollectionsMarshal.AsSpan(_glyphs);
                    var shift = glyphs[moveFrom].X;
                    for (var g = moveFrom; g < glyphs.Length; g++)
                    {
                        glyphs[g].X -= shift;
                        glyphs[g].Line = _lines.Count;
                    }
                    x -= shift;
                }
                else
                {
                    (x, kern) = (0f, 0f);
                }
                (lineStart, lineChar, breakAt) = (moveFrom, nextChar, -1);
            }

            _glyphs.Add(new LayoutGlyph
            {
                X = x + kern,
                Advance = advance,
                Size = size,
                CodePoint = code,
                CharIndex = i,
                CharLength = units,
                RunIndex = run,
                Line = _lines.Count,
            });
            x += kern + advance;
            if (space) breakAt = _glyphs.Count;
            (prevCode, prevFace, prevSize) = (code, face, size);
            i += units;
        }
        FinishLine(lineStart, _glyphs.Count, lineChar, chars.Length - lineChar, size, face);
    }

    /// <summary>Closes the line made of glyphs [first, end): its height, band and baseline.</summary>
    private void FinishLine(int first, int end, int charStart, int charLength, float emptySize, FontFace emptyFace)
    {
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        var runs = Source!.Runs;
        var contentEnd = ContentEnd(glyphs, first, end);
        var width = contentEnd > first ? glyphs[contentEnd - 1].Right : 0f;

        float ascent = 0f, descent = 0f, gap = 0f;
        if (end == first)
        {
            var m = _metrics!.GetVerticalMetrics(emptySize, emptyFace);
            (ascent, descent, gap) = (m.Ascent, m.Descent, m.LineGap);
        }
        var lastRun = -1;
        for (var g = first; g < end; g++)
        {
            if (glyphs[g].RunIndex == lastRun) continue;
            lastRun = glyphs[g].RunIndex;
            var m = _metrics!.GetVerticalMetrics(glyphs[g].Size, runs[lastRun].Style.Face);
            ascent = Math.Max(ascent, m.Ascent);
            descent = Math.Max(descent, m.Descent);
            gap = Math.Max(gap, m.LineGap);
        }

        var top = _nextTop;
        var band = (ascent + descent + gap) * Settings.EffectiveSpacing;
        var baseline = top + ascent;
        for (var g = first; g < end; g++)
            glyphs[g].Y = baseline;
        _lines.Add(new LayoutLine(first, end - first, charStart, charLength, 0f, width, top, band, baseline, ascent, descent));
        _nextTop = top + band;
        Width = Math.Max(Width, width);
    }

    private void Align(in TextLayoutSettings settings)
    {
        if (settings.Alignment == TextAlignment.Left) return;
        var box = settings.IsBounded ? settings.BoxWidth : Width;
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        var lines = CollectionsMarshal.AsSpan(_lines);
        foreach (ref var line in lines)
        {
            var offset = box - line.Width;
            if (settings.Alignment == TextAlignment.Center) offset *= 0.5f;
            for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
                glyphs[g].X += offset;
            line = line with { X = offset };
        }
    }

    private void CollectDecorations(ParsedText text, IFontMetrics metrics)
    {
        var glyphs = Glyphs;
        var runs = text.Runs;
        var lineIndex = 0;
        foreach (ref readonly var line in Lines)
        {
            var first = line.FirstGlyph;
            var end = ContentEnd(glyphs, first, first + line.GlyphCount);
            for (var g = first; g < end;)
            {
                var style = runs[glyphs[g].RunIndex].Style;
                var next = g + 1;
                if (style.Underline)
                {
                    while (next < end && glyphs[next].RunIndex == glyphs[g].RunIndex) next++;
                    var m = metrics.GetVerticalMetrics(glyphs[g].Size, style.Face);
                    var x = glyphs[g].X;
                    _underlines.Add(new UnderlineSegment(glyphs[g].RunIndex, lineIndex,
                        new LayoutRect(x, line.Baseline + m.UnderlineOffset, glyphs[next - 1].Right - x, m.UnderlineThickness)));
                }
                g = next;
            }
            for (var g = first; g < end;)
            {
                var link = runs[glyphs[g].RunIndex].Style.LinkIndex;
                var next = g + 1;
                if (link >= 0)
                {
                    while (next < end && runs[glyphs[next].RunIndex].Style.LinkIndex == link) next++;
                    var x = glyphs[g].X;
                    _links.Add(new LinkArea(link, text.Links[link].Id, lineIndex,
                        new LayoutRect(x, line.Top, glyphs[next - 1].Right - x, line.Height)));
                }
                g = next;
            }
            lineIndex++;
        }
    }

    /// <summary>The end of [first, end) with the trailing spaces left out.</summary>
    private static int ContentEnd(ReadOnlySpan<LayoutGlyph> glyphs, int first, int end)
    {
        while (end > first && IsBreakingSpace(glyphs[end - 1].CodePoint)) end--;
        return end;
    }

    // Spaces a line may break after; no-break spaces (U+00A0, U+2007, U+202F) are not among them.
    private static bool IsBreakingSpace(int code) =>
        code is ' ' or '\t' or 0x1680 or (>= 0x2000 and <= 0x200B and not 0x2007) or 0x205F or 0x3000;
}
