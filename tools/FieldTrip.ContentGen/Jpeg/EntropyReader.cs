namespace FieldTrip.ContentGen.Jpeg;

/// <summary>Reads the bits of a JPEG's entropy-coded data, taking out the stuffed zero bytes.</summary>
public sealed class EntropyReader(byte[] data, int position)
{
    private int _position = position;
    private int _byte;
    private int _bitsLeft;

    /// <summary>Where the next unread byte is (a marker, once the data has been read to its end).</summary>
    public int Position => _position;

    public int Bit()
    {
        if (_bitsLeft == 0)
        {
            // A marker where data should be: the encoder's data ended early; libjpeg reads zeros too.
            if (_position >= data.Length || (data[_position] == 0xFF && _position + 1 < data.Length && data[_position + 1] != 0)) _byte = 0;
            else
            {
                _byte = data[_position++];
                if (_byte == 0xFF) _position++;
            }
            _bitsLeft = 8;
        }
        _bitsLeft--;
        return (_byte >> _bitsLeft) & 1;
    }

    /// <summary>An <paramref name="count"/>-bit value as JPEG codes it: the top half positive, the bottom half negative.</summary>
    public int Value(int count)
    {
        if (count == 0) return 0;
        var v = 0;
        for (var i = 0; i < count; i++) v = (v << 1) | Bit();
        return v < 1 << (count - 1) ? v - (1 << count) + 1 : v;
    }

    /// <summary>Drops the padding bits of the interval just read and steps over the restart marker that ends it.</summary>
    public void Restart()
    {
        _bitsLeft = 0;
        while (_position + 1 < data.Length && data[_position] == 0xFF && data[_position + 1] == 0xFF) _position++;
        if (_position + 1 < data.Length && data[_position] == 0xFF && data[_position + 1] is >= 0xD0 and <= 0xD7) _position += 2;
        else throw new InvalidDataException("A restart marker is missing from the image data.");
    }
}
