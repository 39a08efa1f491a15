namespace FieldTrip.ContentGen.Jpeg;

/// <summary>Writes entropy-coded data: codes most significant bit first, a zero after each 0xFF byte.</summary>
public sealed class EntropyWriter(Stream output)
{
    private int _bits;
    private int _count;

    public void Write(int code, int length)
    {
        for (var i = length - 1; i >= 0; i--)
        {
            _bits = (_bits << 1) | ((code >> i) & 1);
            if (++_count == 8) Flush();
        }
    }

    /// <summary>An <paramref name="count"/>-bit value the way <see cref="EntropyReader.Value"/> reads it back.</summary>
    public void WriteValue(int value, int count)
    {
        if (count > 0) Write(value < 0 ? value - 1 : value, count);
    }

    /// <summary>Pads the last byte with one bits, as the standard asks before a marker.</summary>
    public void Align()
    {
        while (_count != 0) Write(1, 1);
    }

    /// <summary>Ends a restart interval with marker RST<paramref name="number"/> (0..7).</summary>
    public void Marker(int number)
    {
        Align();
        output.WriteByte(0xFF);
        output.WriteByte((byte)(0xD0 + (number & 7)));
    }

    private void Flush()
    {
        output.WriteByte((byte)_bits);
        if (_bits == 0xFF) output.WriteByte(0);
        _bits = 0;
        _count = 0;
    }
}
