namespace FieldTrip.Desktop.Media;

/// <summary>
/// Interleaved 16-bit samples between the audio decoder thread and the sound output. The writer
/// waits when it is full, which paces the decoder to whoever is playing.
/// </summary>
public sealed class PcmBuffer
{
    private readonly short[] _ring;
    private long _written, _read;
    private bool _closed;

    public PcmBuffer(int capacitySamples) => _ring = new short[capacitySamples];

    /// <summary>Samples (one a channel) the buffer holds when full.</summary>
    public int Capacity => _ring.Length;

    public int Available { get { lock (_ring) return (int)(_written - _read); } }

    /// <summary>Writes all of <paramref name="samples"/>, waiting for room; false once closed.</summary>
    public bool Write(ReadOnlySpan<short> samples)
    {
        var offset = 0;
        while (offset < samples.Length)
        {
            lock (_ring)
            {
                while (!_closed && _written - _read >= _ring.Length) Monitor.Wait(_ring, 100);
                if (_closed) return false;
                var room = (int)Math.Min(_ring.Length - (_written - _read), samples.Length - offset);
                for (var i = 0; i < room; i++) _ring[(_written + i) % _ring.Length] = samples[offset + i];
                _written += room;
                offset += room;
            }
        }
        return true;
    }

    /// <summary>Reads what is there, up to the span's length; never waits.</summary>
    public int Read(Span<short> into)
    {
        lock (_ring)
        {
            var n = (int)Math.Min(into.Length, _written - _read);
            for (var i = 0; i < n; i++) into[i] = _ring[(_read + i) % _ring.Length];
            _read += n;
            if (n > 0) Monitor.PulseAll(_ring);
            return n;
        }
    }

    /// <summary>Drops up to <paramref name="count"/> samples unplayed (a silent run keeping time).</summary>
    public int Skip(int count)
    {
        lock (_ring)
        {
            var n = (int)Math.Min(count, _written - _read);
            _read += n;
            if (n > 0) Monitor.PulseAll(_ring);
            return n;
        }
    }

    public void Close()
    {
        lock (_ring)
        {
            _closed = true;
            Monitor.PulseAll(_ring);
        }
    }
}
