using System.Runtime.InteropServices;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// A texture's DXT1 mip levels in native memory, freed once on the GPU or on dispose. Small enough
/// to hand over in one step.
/// </summary>
public sealed unsafe class CompressedLevels(byte* buffer, int width, int height, int count, long totalBytes) : IPreparedTexture
{
    private byte* _buffer = buffer;
    private Texture2D? _texture;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public int Count { get; } = count;

    public long TotalBytes { get; } = totalBytes;

    /// <summary>The blocks of level <paramref name="level"/>.</summary>
    public ReadOnlySpan<byte> Level(int level)
    {
        ObjectDisposedException.ThrowIf(_buffer is null, this);
        long offset = 0;
        for (var l = 0; l < level; l++) offset += Dxt1.LevelBytes(Math.Max(1, Width >> l), Math.Max(1, Height >> l));
        return new ReadOnlySpan<byte>(_buffer + offset, (int)Dxt1.LevelBytes(Math.Max(1, Width >> level), Math.Max(1, Height >> level)));
    }

    private const long BandBytes = 512 << 10;
    private uint _id;
    private int _level, _blockRow;

    public bool IsComplete => _texture is not null;

    /// <summary>
    /// Hands block rows to GL until <paramref name="budget"/> is spent: a station's 6 MB took some
    /// 12 ms at once under software GL, most of a frame.
    /// </summary>
    public bool Step(TimeSpan budget)
    {
        if (_texture is not null) return true;
        ObjectDisposedException.ThrowIf(_buffer is null, this);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_id == 0) _id = GlTextures.CreateEmptyDxt1(Width, Height, Count);
        do
        {
            int w = Math.Max(1, Width >> _level), h = Math.Max(1, Height >> _level);
            int blocksAcross = (w + 3) / 4, blockRows = (h + 3) / 4;
            var rowBytes = blocksAcross * 8L;
            var rows = (int)Math.Clamp(BandBytes / rowBytes, 1, blockRows - _blockRow);
            fixed (byte* level = Level(_level))
                GlTextures.UploadDxt1Rows(_id, _level, w, h, _blockRow, rows, level + _blockRow * rowBytes);
            _blockRow += rows;
            if (_blockRow < blockRows) continue;
            _blockRow = 0;
            if (++_level < Count) continue;
            _texture = new Texture2D { Id = _id, Width = Width, Height = Height, Mipmaps = Count, Format = PixelFormat.CompressedDxt1Rgb };
            _id = 0;
            NativeMemory.Free(_buffer);
            _buffer = null;
            return true;
        }
        while (System.Diagnostics.Stopwatch.GetElapsedTime(started) < budget);
        return false;
    }

    public Texture2D Take()
    {
        Step(TimeSpan.MaxValue);
        var texture = _texture!.Value;
        _texture = default(Texture2D);
        return texture;
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadTexture(_id);
        _id = 0;
        if (_buffer is not null) NativeMemory.Free(_buffer);
        _buffer = null;
        if (_texture is { Id: not 0 } t) Rlgl.UnloadTexture(t.Id);
        _texture = null;
    }
}
