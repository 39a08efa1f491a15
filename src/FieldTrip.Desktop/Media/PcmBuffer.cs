using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// Interleaved 16-bit samples between the audio decoder thread and the sound output. The writer
/// waits when it is full, which paces the decoder to whoever is playing. The samples live outside
/// the managed heap and go back to the system when the buffer is disposed: a buffer that holds a
/// whole track is megabytes, made anew at every play and seek.
/// </summary>
public sealed unsafe class PcmBuffer : IDisposable
{
    private readonly object _gate = new();
    private readonly int _capacity;
    private short* _ring;
    private long _written, _read;
    private long _loopLength;
    private bool _closed;

    /// <param name="capacitySamples">Samples (one a channel) the buffer holds when full.</param>
    /// <param name="readFrom">
    /// Where reading starts, counted from the first sample written: samples before it are
    /// written (a track decoded from its start so that it can be played round) but never read.
    /// </param>
    public PcmBuffer(int capacitySamples, long readFrom = 0)
    {
        _capacity = Math.Max(1, capacitySamples);
        _ring = (short*)NativeMemory.Alloc((nuint)_capacity, sizeof(short));
        _read = Math.Max(0, readFrom);
    }

    /// <summary>Samples (one a channel) the buffer holds when full.</summary>
    public int Capacity => _capacity;

    /// <summary>Samples written and not read yet; a buffer playing a track round never runs out.</summary>
    public int Available
    {
        get
        {
            lock (_gate) return _loopLength > 0 ? _capacity : (int)Math.Max(0, _written - _read);
        }
    }

    /// <summary>Samples written so far.</summary>
    public long Written
    {
        get { lock (_gate) return _written; }
    }

    /// <summary>Writes all of <paramref name="samples"/>, waiting for room; false once closed.</summary>
    public bool Write(ReadOnlySpan<short> samples)
    {
        var offset = 0;
        while (offset < samples.Length)
        {
            lock (_gate)
            {
                while (!_closed && Math.Max(0, _written - _read) >= _capacity) Monitor.Wait(_gate, 100);
                if (_closed || _ring is null) return false;
                var room = (int)Math.Min(_capacity - Math.Max(0, _written - _read), samples.Length - offset);
                Copy(samples.Slice(offset, room), _written);
                _written += room;
                offset += room;
            }
        }
        return true;
    }

    private void Copy(ReadOnlySpan<short> from, long position)
    {
        var at = (int)(position % _capacity);
        var first = Math.Min(from.Length, _capacity - at);
        from[..first].CopyTo(new Span<short>(_ring + at, first));
        from[first..].CopyTo(new Span<short>(_ring, from.Length - first));
    }

    /// <summary>
    /// From now on the first <paramref name="length"/> samples written are played round and round,
    /// with nothing more to write: a short track decoded whole loops without a decoder. Refused
    /// (false) unless exactly that many were written and they all fit.
    /// </summary>
    public bool Loop(long length)
    {
        lock (_gate)
        {
            if (length <= 0 || length > _capacity || _written != length) return false;
            _loopLength = length;
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>Reads what is there, up to the span's length; never waits.</summary>
    public int Read(Span<short> into)
    {
        lock (_gate)
        {
            if (_ring is null) return 0;
            if (_loopLength > 0)
            {
                for (var done = 0; done < into.Length;)
                {
                    var at = (int)(_read % _loopLength);
                    var run = (int)Math.Min(into.Length - done, _loopLength - at);
                    new ReadOnlySpan<short>(_ring + at, run).CopyTo(into.Slice(done, run));
                    done += run;
                    _read += run;
                }
                return into.Length;
            }
            var n = (int)Math.Min(into.Length, Math.Max(0, _written - _read));
            var start = (int)(_read % _capacity);
            var first = Math.Min(n, _capacity - start);
            new ReadOnlySpan<short>(_ring + start, first).CopyTo(into);
            new ReadOnlySpan<short>(_ring, n - first).CopyTo(into[first..]);
            _read += n;
            if (n > 0) Monitor.PulseAll(_gate);
            return n;
        }
    }

    /// <summary>Drops up to <paramref name="count"/> samples unplayed (a silent run keeping time).</summary>
    public int Skip(int count)
    {
        lock (_gate)
        {
            var n = _loopLength > 0 ? count : (int)Math.Min(count, Math.Max(0, _written - _read));
            _read += n;
            if (n > 0) Monitor.PulseAll(_gate);
            return n;
        }
    }

    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Closes the buffer and hands its memory back; reads after it find nothing.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            if (_ring is not null) NativeMemory.Free(_ring);
            _ring = null;
            Monitor.PulseAll(_gate);
        }
    }
}
