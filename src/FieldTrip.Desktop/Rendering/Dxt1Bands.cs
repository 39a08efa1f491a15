using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Compresses a picture and its mip levels to DXT1 as its rows arrive, top down, block for block
/// what <see cref="Dxt1.CompressWithMips"/> makes of the whole picture. Each band is compressed
/// where it lies and halved into a few rows of the next level, so neither the whole picture nor a
/// whole level is ever held: for a 4096×2048 panorama about 1 MB besides the blocks, where the
/// whole picture and its first level took 40.
/// </summary>
public sealed unsafe class Dxt1Bands : IDisposable
{
    // Rows of a smaller level gathered before they are compressed and halved in turn: a multiple
    // of four, so that bands start on a row of blocks, and even, so that halving pairs stay in one band.
    private const int BufferRows = 64;

    private readonly int _width, _height, _count;
    private readonly ParallelOptions _parallel;
    private readonly long[] _offsets;
    private readonly int[] _received, _filled;
    private readonly nint[] _buffers;
    private byte* _blocks;
    private readonly long _total;

    /// <param name="parallel">How many cores each band's blocks and halving may use; all when null.</param>
    public Dxt1Bands(int width, int height, ParallelOptions? parallel = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _width = width;
        _height = height;
        _parallel = parallel ?? new ParallelOptions();
        _count = MipChain.LevelCount(width, height);
        _offsets = new long[_count];
        _received = new int[_count];
        _filled = new int[_count];
        _buffers = new nint[_count];
        for (var l = 0; l < _count; l++)
        {
            _offsets[l] = _total;
            _total += Dxt1.LevelBytes(Width(l), Height(l));
        }
        _blocks = (byte*)NativeMemory.Alloc((nuint)_total);
        for (var l = 1; l < _count; l++) _buffers[l] = (nint)NativeMemory.Alloc((nuint)((long)Math.Min(BufferRows, Height(l)) * Width(l) * 4));
    }

    private int Width(int level) => Math.Max(1, _width >> level);

    private int Height(int level) => Math.Max(1, _height >> level);

    /// <summary>Rows of the picture taken so far.</summary>
    public int RowsTaken => _received[0];

    /// <summary>
    /// The next <paramref name="rows"/> rows of the picture, tightly packed RGBA: a multiple of four
    /// rows each time but the last. They are read before this returns and not kept.
    /// </summary>
    public void Push(byte* rgba, int rows)
    {
        ObjectDisposedException.ThrowIf(_blocks is null, this);
        if (rows < 1 || _received[0] + rows > _height)
            throw new ArgumentOutOfRangeException(nameof(rows), $"{rows} rows after {_received[0]} of {_height}.");
        if (rows % 4 != 0 && _received[0] + rows != _height)
            throw new ArgumentException("Only the last band may be a number of rows that is not a multiple of four.", nameof(rows));
        Take(0, rgba, rows);
    }

    private void Take(int level, byte* rgba, int rows)
    {
        int w = Width(level), h = Height(level), at = _received[level];
        Dxt1.CompressLevel(rgba, w, rows, _blocks + _offsets[level] + (long)(at / 4) * ((w + 3) / 4) * 8, _parallel);
        _received[level] = at + rows;
        if (level + 1 == _count) return;
        int next = level + 1, nw = Width(next), nh = Height(next);
        var capacity = Math.Min(BufferRows, nh);
        // The rows below this band need this band's pairs only; a last odd row is dropped as the
        // whole-level halving drops it (and a one-row level is halved with itself).
        var produced = _received[next] + _filled[next];
        var outRows = at + rows == h ? nh - produced : rows / 2;
        for (var done = 0; done < outRows;)
        {
            var n = Math.Min(outRows - done, capacity - _filled[next]);
            var buffer = (byte*)_buffers[next];
            MipChain.Halve(rgba + (long)2 * done * w * 4, w, rows - 2 * done, buffer + (long)_filled[next] * nw * 4, nw, n, _parallel);
            _filled[next] += n;
            done += n;
            if (_filled[next] == capacity || _received[next] + _filled[next] == nh)
            {
                var full = _filled[next];
                _filled[next] = 0;
                Take(next, buffer, full);
            }
        }
    }

    /// <summary>The blocks of every level, once every row has been pushed; this then owns nothing.</summary>
    public CompressedLevels Finish()
    {
        ObjectDisposedException.ThrowIf(_blocks is null, this);
        for (var l = 0; l < _count; l++)
            if (_received[l] != Height(l)) throw new InvalidOperationException($"{_received[0]} of the picture's {_height} rows were pushed.");
        var levels = new CompressedLevels(_blocks, _width, _height, _count, _total);
        _blocks = null;
        FreeBuffers();
        return levels;
    }

    private void FreeBuffers()
    {
        for (var l = 0; l < _count; l++)
        {
            if (_buffers[l] != 0) NativeMemory.Free((void*)_buffers[l]);
            _buffers[l] = 0;
        }
    }

    public void Dispose()
    {
        if (_blocks is not null) NativeMemory.Free(_blocks);
        _blocks = null;
        FreeBuffers();
    }
}
