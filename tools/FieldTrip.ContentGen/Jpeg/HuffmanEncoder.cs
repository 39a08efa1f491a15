namespace FieldTrip.ContentGen.Jpeg;

/// <summary>
/// A Huffman table built for the symbols an image actually uses, the way libjpeg's optimised
/// coding does it: codes no longer than 16 bits and none made of one bits only.
/// </summary>
public sealed class HuffmanEncoder
{
    private readonly int[] _code = new int[256];
    private readonly int[] _length = new int[256];

    private HuffmanEncoder(byte[] counts, byte[] values)
    {
        Counts = counts;
        Values = values;
        int code = 0, k = 0;
        for (var length = 1; length <= 16; length++)
        {
            for (var i = 0; i < counts[length - 1]; i++, k++)
            {
                _code[values[k]] = code++;
                _length[values[k]] = length;
            }
            code <<= 1;
        }
    }

    /// <summary>How many codes there are of each length 1..16, as a DHT segment lists them.</summary>
    public byte[] Counts { get; }

    public byte[] Values { get; }

    public void Write(EntropyWriter writer, int symbol)
    {
        if (_length[symbol] == 0) throw new InvalidOperationException($"Symbol {symbol} was not counted when the table was built.");
        writer.Write(_code[symbol], _length[symbol]);
    }

    /// <param name="frequencies">How often each of the 256 symbols is written.</param>
    public static HuffmanEncoder Build(ReadOnlySpan<long> frequencies)
    {
        // Symbol 256 is a stand-in with the lowest count, so that no real symbol gets the all-ones code.
        var freq = new long[257];
        frequencies.CopyTo(freq);
        freq[256] = 1;
        var size = new int[257];
        var next = new int[257];
        Array.Fill(next, -1);
        while (true)
        {
            int c1 = -1, c2 = -1;
            for (var i = 0; i <= 256; i++)
                if (freq[i] > 0 && (c1 < 0 || freq[i] <= freq[c1])) c1 = i;
            for (var i = 0; i <= 256; i++)
                if (freq[i] > 0 && i != c1 && (c2 < 0 || freq[i] <= freq[c2])) c2 = i;
            if (c2 < 0) break;
            freq[c1] += freq[c2];
            freq[c2] = 0;
            size[c1]++;
            while (next[c1] >= 0) { c1 = next[c1]; size[c1]++; }
            next[c1] = c2;
            size[c2]++;
            while (next[c2] >= 0) { c2 = next[c2]; size[c2]++; }
        }
        var bits = new int[33];
        for (var i = 0; i <= 256; i++)
        {
            if (size[i] > 32) throw new InvalidOperationException("The symbol counts are too lopsided for a JPEG Huffman table.");
            if (size[i] > 0) bits[size[i]]++;
        }
        // Codes longer than 16 bits move up the tree in pairs (the standard's Annex K).
        for (var i = 32; i > 16; i--)
            while (bits[i] > 0)
            {
                var j = i - 2;
                while (bits[j] == 0) j--;
                bits[i] -= 2;
                bits[i - 1]++;
                bits[j + 1] += 2;
                bits[j]--;
            }
        var longest = 16;
        while (bits[longest] == 0) longest--;
        bits[longest]--;
        var counts = new byte[16];
        for (var i = 1; i <= 16; i++) counts[i - 1] = (byte)bits[i];
        var values = new List<byte>();
        for (var length = 1; length <= 32; length++)
            for (var s = 0; s < 256; s++)
                if (size[s] == length) values.Add((byte)s);
        return new HuffmanEncoder(counts, values.ToArray());
    }
}
