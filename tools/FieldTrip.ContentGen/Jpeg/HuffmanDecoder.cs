namespace FieldTrip.ContentGen.Jpeg;

/// <summary>One Huffman table of a JPEG file, read a code at a time (the content tool reads a few files, not many).</summary>
public sealed class HuffmanDecoder
{
    private readonly int[] _maxCode = new int[18];
    private readonly int[] _valueOffset = new int[17];
    private readonly byte[] _values;

    /// <param name="counts">How many codes there are of each length 1..16.</param>
    /// <param name="values">The symbols, shortest codes first.</param>
    public HuffmanDecoder(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> values)
    {
        _values = values.ToArray();
        int code = 0, k = 0;
        for (var length = 1; length <= 16; length++)
        {
            _valueOffset[length] = k - code;
            code += counts[length - 1];
            k += counts[length - 1];
            _maxCode[length] = counts[length - 1] == 0 ? -1 : code - 1;
            code <<= 1;
        }
        _maxCode[17] = int.MaxValue;
        if (k != _values.Length) throw new InvalidDataException("A Huffman table's counts do not match its symbols.");
    }

    public byte Read(EntropyReader bits)
    {
        var code = 0;
        for (var length = 1; length <= 16; length++)
        {
            code = (code << 1) | bits.Bit();
            if (code <= _maxCode[length]) return _values[code + _valueOffset[length]];
        }
        throw new InvalidDataException("A code in the image data is in no Huffman table.");
    }
}
