using static FieldTrip.Engine.RichText.SfntTables;

namespace FieldTrip.Engine.RichText;

/// <summary>
/// Pair kerning from a font's kern table: version 0, format 0 subtables of horizontal kerning.
/// Kerning held only in the GPOS table is not read.
/// </summary>
internal sealed class KerningTable
{
    private readonly uint[] _pairs;   // left glyph << 16 | right glyph, ascending
    private readonly short[] _values;
    private readonly ulong[] _lefts;  // the glyphs that start any pair, to skip most searches
    private readonly int _glyphCount;

    private KerningTable(uint[] pairs, short[] values, int glyphCount)
    {
        (_pairs, _values, _glyphCount) = (pairs, values, glyphCount);
        _lefts = new ulong[(glyphCount + 63) / 64];
        foreach (var pair in _pairs)
            _lefts[pair >> 22] |= 1UL << (int)(pair >> 16 & 63);
    }

    public bool IsEmpty => _pairs.Length == 0;

    public int Find(int leftGlyph, int rightGlyph)
    {
        if ((uint)leftGlyph >= (uint)_glyphCount || (_lefts[leftGlyph >> 6] & 1UL << (leftGlyph & 63)) == 0)
            return 0;
        var at = Array.BinarySearch(_pairs, (uint)leftGlyph << 16 | (uint)rightGlyph & 0xFFFF);
        return at >= 0 ? _values[at] : 0;
    }

    public static KerningTable Read(ReadOnlySpan<byte> kern, int glyphCount)
    {
        // Only the original kern table (version 0, format 0 subtables of horizontal kerning).
        if (kern.Length < 4 || U16(kern, 0) != 0) return new KerningTable([], [], glyphCount);
        var pairs = new List<(uint Key, short Value)>();
        var offset = 4;
        for (var t = U16(kern, 2); t > 0 && offset + 14 <= kern.Length; t--)
        {
            var length = U16(kern, offset + 2);
            var coverage = U16(kern, offset + 4);
            var format = coverage >> 8;
            var count = U16(kern, offset + 6);
            // Horizontal, not minimum values, not cross-stream.
            if (format == 0 && (coverage & 0x7) == 1)
            {
                var n = Math.Min(count, (kern.Length - offset - 14) / 6);
                for (var i = 0; i < n; i++)
                {
                    var p = kern.Slice(offset + 14 + i * 6, 6);
                    int left = U16(p, 0), right = U16(p, 2);
                    if (left < glyphCount && right < glyphCount)
                        pairs.Add(((uint)left << 16 | (uint)right, I16(p, 4)));
                }
            }
            // The 16-bit length overflows in large tables; the pair count does not.
            offset += format == 0 ? 14 + count * 6 : Math.Max(length, (ushort)6);
        }
        pairs.Sort((a, b) => a.Key.CompareTo(b.Key));
        var keys = new List<uint>(pairs.Count);
        var values = new List<short>(pairs.Count);
        foreach (var (key, value) in pairs)
        {
            if (keys.Count > 0 && keys[^1] == key) continue; // the first subtable wins
            keys.Add(key);
            values.Add(value);
        }
        return new KerningTable(keys.ToArray(), values.ToArray(), glyphCount);
    }
}
