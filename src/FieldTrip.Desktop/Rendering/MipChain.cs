using System.Runtime.InteropServices;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Builds a texture's mip levels on the CPU, rows in parallel, and uploads them in one go. Under
/// software GL glGenerateMipmap runs on one core and took most of the time an 8192×4096 panorama
/// needed to reach the screen.
/// </summary>
public static unsafe class MipChain
{
    public static int LevelCount(int width, int height) => (int)Math.Floor(Math.Log2(Math.Max(width, height))) + 1;

    /// <summary>Uploads a rectangle of an RGB or RGBA image as RGBA with a full mip chain.</summary>
    public static Texture2D Upload(Image image, int x0, int y0, int width, int height)
    {
        var bpp = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedR8G8B8 => 3,
            _ => throw new ArgumentException("Mip chains are built from RGB or RGBA images."),
        };
        return Upload((byte*)image.Data, (long)image.Width * bpp, bpp, x0, y0, width, height);
    }

    /// <summary>Uploads a rectangle of RGB (3 bytes a pixel) or RGBA (4) pixels with a full mip chain.</summary>
    public static Texture2D Upload(byte* src, long srcStride, int bpp, int x0, int y0, int width, int height)
    {
        using var levels = Build(src, srcStride, bpp, x0, y0, width, height);
        return levels.Upload();
    }

    /// <summary>
    /// Builds the RGBA mip levels of a rectangle on the CPU, without touching GL, so it can run off
    /// the main thread; <see cref="Levels.Upload"/> then hands them to GL on the main thread.
    /// </summary>
    /// <param name="parallel">How many cores to use; work prepared ahead uses fewer, so the frames drawn meanwhile keep theirs.</param>
    public static Levels Build(byte* src, long srcStride, int bpp, int x0, int y0, int width, int height, ParallelOptions? parallel = null)
    {
        parallel ??= AllCores;
        var levels = LevelCount(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var buffer = (byte*)NativeMemory.Alloc((nuint)total);
        // JPEGs decode to RGB; widening to RGBA here, in parallel, beats Raylib's per-pixel float conversion.
        Parallel.For(0, height, parallel, y =>
        {
            var from = src + (y0 + y) * srcStride + x0 * bpp;
            var to = buffer + (long)y * width * 4;
            if (bpp == 4) { Buffer.MemoryCopy(from, to, width * 4, width * 4); return; }
            for (var x = 0; x < width; x++)
            {
                to[x * 4] = from[x * 3];
                to[x * 4 + 1] = from[x * 3 + 1];
                to[x * 4 + 2] = from[x * 3 + 2];
                to[x * 4 + 3] = 255;
            }
        });
        var level = buffer;
        int lw = width, lh = height;
        for (var l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            var next = level + (long)lw * lh * 4;
            Halve(level, lw, lh, next, nw, nh, parallel);
            level = next;
            lw = nw;
            lh = nh;
        }
        return new Levels(buffer, width, height, levels);
    }

    private static readonly ParallelOptions AllCores = new();

    /// <summary>A texture's mip levels in native memory, freed on dispose.</summary>
    public sealed class Levels(byte* buffer, int width, int height, int count) : IDisposable
    {
        private byte* _buffer = buffer;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public int Count { get; } = count;

        /// <summary>The size of level <paramref name="level"/> (0 is the full image).</summary>
        public (int Width, int Height) Size(int level) => (Math.Max(1, Width >> level), Math.Max(1, Height >> level));

        /// <summary>The first pixel of level <paramref name="level"/>, tightly packed RGBA rows.</summary>
        public byte* Level(int level)
        {
            ObjectDisposedException.ThrowIf(_buffer is null, typeof(Levels));
            long offset = 0;
            for (var l = 0; l < level; l++)
            {
                var (w, h) = Size(l);
                offset += (long)w * h * 4;
            }
            return _buffer + offset;
        }

        /// <summary>Hands the levels to GL; main thread only.</summary>
        public Texture2D Upload()
        {
            ObjectDisposedException.ThrowIf(_buffer is null, typeof(Levels));
            var id = Rlgl.LoadTexture(_buffer, Width, Height, PixelFormat.UncompressedR8G8B8A8, Count);
            return new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = Count, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        public void Dispose()
        {
            if (_buffer is null) return;
            NativeMemory.Free(_buffer);
            _buffer = null;
        }
    }

    // A 2×2 box filter; an odd last row or column is averaged with itself.
    internal static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, ParallelOptions parallel)
    {
        Parallel.For(0, dh, parallel, y =>
        {
            var r0 = src + (long)Math.Min(2 * y, sh - 1) * sw * 4;
            var r1 = src + (long)Math.Min(2 * y + 1, sh - 1) * sw * 4;
            var o = dst + (long)y * dw * 4;
            for (var x = 0; x < dw; x++)
            {
                int a = Math.Min(2 * x, sw - 1) * 4, b = Math.Min(2 * x + 1, sw - 1) * 4;
                for (var c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((r0[a + c] + r0[b + c] + r1[a + c] + r1[b + c] + 2) >> 2);
            }
        });
    }
}
