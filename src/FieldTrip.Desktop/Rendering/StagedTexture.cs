using System.Diagnostics;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Mip levels built off the main thread, handed to GL a band of rows at a time, so a texture of
/// 40 MB reaches the GPU across several frames instead of stalling one of them: under software GL
/// the copy alone takes some 60 ms. Owns its levels until the last row is in, then frees them.
/// </summary>
public sealed unsafe class StagedTexture : IPreparedTexture
{
    /// <summary>Bytes per band: small enough that a band costs well under a millisecond.</summary>
    private const long BandBytes = 1 << 20;

    private MipChain.Levels? _levels;
    private uint _id;
    private int _level, _row;

    public StagedTexture(MipChain.Levels levels)
    {
        _levels = levels;
        Width = levels.Width;
        Height = levels.Height;
        _count = levels.Count;
    }

    private readonly int _count;

    public int Width { get; }

    public int Height { get; }

    public bool IsComplete => _levels is null && _id != 0;

    public bool Step(TimeSpan budget)
    {
        if (IsComplete) return true;
        var levels = _levels ?? throw new ObjectDisposedException(nameof(StagedTexture));
        var started = Stopwatch.GetTimestamp();
        if (_id == 0) _id = GlTextures.CreateEmptyRgba(Width, Height, _count);
        do
        {
            var (w, h) = levels.Size(_level);
            var rows = (int)Math.Clamp(BandBytes / (w * 4L), 1, h - _row);
            GlTextures.UploadRows(_id, _level, w, _row, rows, levels.Level(_level) + (long)_row * w * 4);
            _row += rows;
            if (_row < h) continue;
            _row = 0;
            if (++_level < levels.Count) continue;
            levels.Dispose();
            _levels = null;
            return true;
        }
        while (Stopwatch.GetElapsedTime(started) < budget);
        return false;
    }

    public Texture2D Take()
    {
        if (!IsComplete) Step(TimeSpan.MaxValue);
        var id = _id;
        _id = 0;
        return new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = _count, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        _levels?.Dispose();
        _levels = null;
        if (_id != 0) Rlgl.UnloadTexture(_id);
        _id = 0;
    }
}
