/*
 * Reads the table directory once, in the constructor, and keeps tags, offsets and lengths but not
 * the font bytes. Find and Require therefore need the same font data passed in again, and return
 * slices of it rather than copies. A table's range is checked when it is looked up, so a bad entry
 * throws only if its table is asked for.
 */
using System.Buffers.Binary;

namespace FieldTrip.Engine.RichText;

/// <summary>The table directory of an sfnt font file (of the first font, in a collection).</summary>
internal readonly struct SfntTables
{
    private readonly (uint Tag, int Offset, int Length)[] _tables;

    public SfntTables(ReadOnlySpan<byte> font)
    {
        var start = 0;
        if (font.Length < 12) throw new InvalidDataException("The file is too short to be a font.");
        if (U32(font, 0) == 0x74746366) // "ttcf"
            start = (int)Math.Min(U32(font, 12), int.MaxValue);
        var version = U32(font, start);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, "true", "OTTO"
            throw new InvalidDataException("The file is not a TrueType or OpenType font.");
        var count = U16(font, start + 4);
        _tables = new (uint, int, int)[count];
        for (var i = 0; i < count; i++)
        {
            var record = font.Slice(start + 12 + i * 16, 16);
            // Clamping keeps the casts from going negative, which Find's range check relies on.
            _tables[i] = (U32(record, 0), (int)Math.Min(U32(record, 8), int.MaxValue), (int)Math.Min(U32(record, 12), int.MaxValue));
        }
    }

    public ReadOnlySpan<byte> Find(ReadOnlySpan<byte> font, string name)
    {
        // Packed in the order U32 reads a tag, so "head" becomes 0x68656164; the name needs at
        // least four characters.
        var tag = (uint)name[0] << 24 | (uint)name[1] << 16 | (uint)name[2] << 8 | name[3];
        foreach (var (t, offset, length) in _tables)
        {
            if (t != tag) continue;
            // Subtracting avoids the overflow that offset + length could cause.
            if (offset > font.Length || length > font.Length - offset)
                throw new InvalidDataException($"The {name} table lies outside the file.");
            return font.Slice(offset, length);
        }
        // A missing table gives an empty span, which Require rejects for any positive minLength.
        return default;
    }

    public ReadOnlySpan<byte> Require(ReadOnlySpan<byte> font, string name, int minLength)
    {
        var table = Find(font, name);
        if (table.Length < minLength) throw new InvalidDataException($"The font has no {name} table, or it is too short.");
        return table;
    }

    public static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    public static short I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    public static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
