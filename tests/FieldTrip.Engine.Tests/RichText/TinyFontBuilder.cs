/*
 * Assembles a complete little font file in memory, so that tests can read known glyph numbers,
 * advances and kerning from it. The table methods return raw bytes, and Build places those behind
 * a header and a directory of tags, offsets and lengths. Multi-byte numbers are big-endian,
 * written through Be or BinaryPrimitives. The tables must agree with each other: the eight glyphs
 * in maxp, the count of five full metrics in hhea and the layout of hmtx describe the same glyphs.
 */
using System.Buffers.Binary;

namespace FieldTrip.Engine.Tests.RichText;

/// <summary>
/// Builds a minimal TrueType file by hand, to read the parts of the format DejaVu Sans does not
/// use: a format 4 character map (delta segments and glyph-array segments) and a short hmtx.
/// Units per em 1000; glyph advances 500, 610, 620, 630, 640 then 640 for glyphs 5 to 7.
/// 'A' to 'C' map to glyphs 1 to 3, 'a' to 'c' to 6, 5, 4, 'ñ' to 7; A followed by B kerns -50.
/// </summary>
internal static class TinyFontBuilder
{
    public static byte[] Build()
    {
        // Ordinal order sorts the directory by tag, and both loops below walk the same order,
        // which keeps the offsets true to the data.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = CharacterMap(),
            ["head"] = Head(),
            ["hhea"] = HorizontalHeader(),
            ["hmtx"] = HorizontalMetrics(),
            ["kern"] = Kerning(),
            ["maxp"] = Be(0x00005000u, (ushort)8),
        };
        // The header takes 12 bytes and a directory entry 16, so with six tables the data starts
        // at 108.
        var directory = 12 + tables.Count * 16;
        var font = new List<byte>(Be(0x00010000u, (ushort)tables.Count, (ushort)0, (ushort)0, (ushort)0));
        var offset = directory;
        foreach (var (tag, data) in tables)
        {
            font.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            font.AddRange(Be(0u, (uint)offset, (uint)data.Length));
            // Rounds up to a multiple of four exactly as the padding loop below does: the 26 bytes
            // of hmtx take 28.
            offset += (data.Length + 3) & ~3;
        }
        foreach (var data in tables.Values)
        {
            font.AddRange(data);
            while (font.Count % 4 != 0) font.Add(0);
        }
        return font.ToArray();
    }

    private static byte[] Head()
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        return head;
    }

    private static byte[] HorizontalHeader()
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(hhea, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(8), 100);
        // Five full metrics for eight glyphs: glyphs 5 to 7 have no advance of their own and take
        // the last one.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 5);
        return hhea;
    }

    /// <summary>
    /// Five pairs of advance and side bearing, then three bare side bearings for glyphs 5 to 7.
    /// </summary>
    private static byte[] HorizontalMetrics() =>
        Be((ushort)500, (ushort)0, (ushort)610, (ushort)0, (ushort)620, (ushort)0, (ushort)630, (ushort)0,
            (ushort)640, (ushort)0, (ushort)0, (ushort)0, (ushort)0);

    private static byte[] CharacterMap()
    {
        // Segments: A-C by delta, a-c through the glyph array, ñ by delta, the 0xFFFF end.
        ushort[] ends = [0x43, 0x63, 0xF1, 0xFFFF];
        ushort[] starts = [0x41, 0x61, 0xF1, 0xFFFF];
        // Added to the code modulo 65536: 0x41 - 64 gives glyph 1, and 0xFFFF + 1 wraps to glyph
        // 0.
        short[] deltas = [1 - 0x41, 0, 7 - 0xF1, 1];
        // Counted in bytes from the entry's own place: from entry 1, three entries on, lies the
        // start of the glyph array.
        ushort[] rangeOffsets = [0, (4 - 1) * 2, 0, 0];
        ushort[] glyphArray = [6, 5, 4];
        var sub = new List<byte>();
        // The length is 14 header bytes, 2 of padding after the ends, 8 for each of four segments
        // and 6 of glyph array: 54.
        sub.AddRange(Be((ushort)4, (ushort)(16 + 8 * 4 + glyphArray.Length * 2), (ushort)0, (ushort)8,
            (ushort)8, (ushort)2, (ushort)0));
        foreach (var e in ends) sub.AddRange(Be(e));
        sub.AddRange(Be((ushort)0));
        foreach (var s in starts) sub.AddRange(Be(s));
        foreach (var d in deltas) sub.AddRange(Be((ushort)d));
        foreach (var r in rangeOffsets) sub.AddRange(Be(r));
        foreach (var g in glyphArray) sub.AddRange(Be(g));
        return [.. Be((ushort)0, (ushort)1, (ushort)3, (ushort)1, 12u), .. sub];
    }

    private static byte[] Kerning() =>
        Be((ushort)0, (ushort)1, (ushort)0, (ushort)20, (ushort)0x0001, (ushort)1, (ushort)6, (ushort)0, (ushort)0,
            (ushort)1, (ushort)2, unchecked((ushort)-50));

    /// <summary>
    /// Accepts boxed ushort and uint only, hence the casts at the calls: a plain int literal would
    /// throw.
    /// </summary>
    private static byte[] Be(params object[] values)
    {
        var bytes = new List<byte>();
        foreach (var v in values)
        {
            switch (v)
            {
                case ushort u:
                    bytes.Add((byte)(u >> 8));
                    bytes.Add((byte)u);
                    break;
                case uint u:
                    bytes.AddRange([(byte)(u >> 24), (byte)(u >> 16), (byte)(u >> 8), (byte)u]);
                    break;
                default:
                    throw new ArgumentException(v.GetType().Name);
            }
        }
        return bytes.ToArray();
    }
}
