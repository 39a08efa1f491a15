using static FieldTrip.Engine.RichText.SfntTables;

namespace FieldTrip.Engine.RichText;

/// <summary>
/// A font's map from code points to glyphs, read from its cmap table (format 12 preferred,
/// else format 4) into sorted groups of consecutive code points with consecutive glyphs.
/// </summary>
internal sealed class CharacterMap
{
    // Code points below this have their glyph index in a flat table: all of Latin, Greek and
    // Cyrillic, so narration text never searches the groups.
    private const int FlatLimit = 0x800;

    private readonly uint[] _starts;
    private readonly uint[] _ends;
    private readonly uint[] _glyphs;
    private readonly ushort[] _flat = new ushort[FlatLimit];

    private CharacterMap(uint[] starts, uint[] ends, uint[] glyphs)
    {
        (_starts, _ends, _glyphs) = (starts, ends, glyphs);
        for (var i = 0; i < _starts.Length && _starts[i] < FlatLimit; i++)
            for (var cp = _starts[i]; cp <= _ends[i] && cp < FlatLimit; cp++)
                _flat[cp] = (ushort)(_glyphs[i] + (cp - _starts[i]));
    }

    /// <summary>The glyph for a code point, 0 (the missing-glyph box) when the font has none.</summary>
    public int Find(int codePoint)
    {
        if ((uint)codePoint < FlatLimit) return _flat[codePoint];
        var cp = (uint)codePoint;
        int lo = 0, hi = _starts.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_ends[mid] < cp) lo = mid + 1;
            else if (_starts[mid] > cp) hi = mid - 1;
            else return (int)(_glyphs[mid] + (cp - _starts[mid]));
        }
        return 0;
    }

    public static CharacterMap Read(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        var count = U16(cmap, 2);
        var best = -1;
        var bestScore = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            var platform = U16(record, 0);
            var encoding = U16(record, 2);
            var offset = (int)Math.Min(U32(record, 4), int.MaxValue);
            if (offset + 2 > cmap.Length) continue;
            var format = U16(cmap, offset);
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 6,
                (0, _, 12) => 5,
                (3, 1, 4) => 4,
                (0, _, 4) => 3,
                _ => 0,
            };
            if (score > bestScore) (best, bestScore) = (offset, score);
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map of format 4 or 12.");

        var groups = new List<(uint Start, uint End, uint Glyph)>();
        var table = cmap[best..];
        if (U16(table, 0) == 12) ReadFormat12(table, glyphCount, groups);
        else ReadFormat4(table, glyphCount, groups);
        groups.Sort((a, b) => a.Start.CompareTo(b.Start));
        // A lookup by binary search needs groups that do not overlap: the earlier one wins.
        var kept = 0;
        for (var i = 0; i < groups.Count; i++)
        {
            var (start, end, glyph) = groups[i];
            if (kept > 0 && start <= groups[kept - 1].End)
            {
                if (end <= groups[kept - 1].End) continue;
                glyph += groups[kept - 1].End + 1 - start;
                start = groups[kept - 1].End + 1;
            }
            groups[kept++] = (start, end, glyph);
        }

        var starts = new uint[kept];
        var ends = new uint[kept];
        var glyphs = new uint[kept];
        for (var i = 0; i < kept; i++)
            (starts[i], ends[i], glyphs[i]) = groups[i];
        return new CharacterMap(starts, ends, glyphs);
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, int glyphCount, List<(uint, uint, uint)> groups)
    {
        var count = U32(table, 12);
        if (count > (uint)(table.Length - 16) / 12) throw new InvalidDataException("The cmap format 12 group count is out of range.");
        for (var i = 0; i < (int)count; i++)
        {
            var g = table.Slice(16 + i * 12, 12);
            uint start = U32(g, 0), end = Math.Min(U32(g, 4), 0x10FFFF), glyph = U32(g, 8);
            if (start > end || glyph >= glyphCount) continue;
            // Code points past the last glyph would read beyond the metrics.
            end = Math.Min(end, start + ((uint)glyphCount - 1 - glyph));
            groups.Add((start, end, glyph));
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, int glyphCount, List<(uint, uint, uint)> groups)
    {
        var segments = U16(table, 6) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        // Resolve code by code and merge runs of consecutive glyphs, which covers both the
        // delta segments and the ones that index the glyph array.
        uint runStart = 0, runEnd = 0, runGlyph = 0;
        var inRun = false;
        var next = 0; // segments ascend without overlap; holding to that bounds the work
        for (var s = 0; s < segments; s++)
        {
            int end = U16(table, ends + s * 2), start = Math.Max(next, (int)U16(table, starts + s * 2));
            int delta = U16(table, deltas + s * 2), rangeOffset = U16(table, rangeOffsets + s * 2);
            if (end < start) continue;
            next = end + 1;
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var at = rangeOffsets + s * 2 + rangeOffset + (c - U16(table, starts + s * 2)) * 2;
                    if (at + 2 > table.Length) break;
                    glyph = U16(table, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph == 0 || glyph >= glyphCount) continue;
                if (inRun && c == runEnd + 1 && glyph == runGlyph + (c - runStart))
                {
                    runEnd = (uint)c;
                    continue;
                }
                if (inRun) groups.Add((runStart, runEnd, runGlyph));
                (runStart, runEnd, runGlyph, inRun) = ((uint)c, (uint)c, (uint)glyph, true);
            }
        }
        if (inRun) groups.Add((runStart, runEnd, runGlyph));
    }
}
