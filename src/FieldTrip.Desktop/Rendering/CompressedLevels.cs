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
        if (_buffer is null) throw new ObjectDisposedException(nameof(CompressedLevels));
        long offset = 0;
        for (var l = 0; l < level; l++) offset += Dxt1.LevelBytes(Math.Max(1, Width >> l), Math.Max(1, Height >> l));
        return new ReadOnlySpan<byte>(_buffer + offset, (int)Dxt1.LevelBytes(Math.Max(1, Width >> level), Math.Max(1, Height >> level)));
    }

    public bool IsComplete => _texture is not null;

    public bool Step(TimeSpan budget)
    {
        if (_texture is not null) return true;
        if (_buffer is null) throw new ObjectDisposedException(nameof(CompressedLevels));
        _texture = new Texture2D { Id = GlTextures.CreateDxt1(_buffer, Width, Height, Count), Width = Width, Height = Height, Mipmaps = Count, Format = PixelFormat.CompressedDxt1Rgb };
        NativeMemory.Free(_buffer);
        _buffer = null;
        return true;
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
        if (_buffer is not null) NativeMemory.Free(_buffer);
        _buffer = null;
        if (_texture is { Id: not 0 } t) Rlgl.UnloadTexture(t.Id);
        _texture = null;
    }
}
