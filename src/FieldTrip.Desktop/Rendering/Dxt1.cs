using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Compresses opaque RGBA mip levels to DXT1 (BC1): 8 bytes per 4×4 block, an eighth of RGBA.
/// A station's panorama with its mip levels drops from about 45 MB to under 6 MB, which under
/// software GL is memory of the process itself; the GPU decodes blocks as it samples.
/// Endpoints come from the block's colour box, turned along the direction the colours vary in,
/// then each pixel takes the nearest of the four colours on that line: fast
/// enough to run on a worker thread while a station is shown, and fine for landscape photos.
/// </summary>
public static unsafe class Dxt1
{
    public static long LevelBytes(int width, int height) => (long)((width + 3) / 4) * ((height + 3) / 4) * 8;

    /// <summary>
    /// Compresses tightly packed RGBA pixels and the mip levels made from them, one level at a
    /// time: only the level being halved and the next are held besides the blocks, not the whole
    /// RGBA chain (for a 4096×2048 panorama some 10 MB at once instead of 45).
    /// </summary>
    public static CompressedLevels CompressWithMips(byte* rgba, int width, int height, ParallelOptions? parallel = null)
    {
        parallel ??= new ParallelOptions();
        var count = MipChain.LevelCount(width, height);
        long total = 0;
        for (var l = 0; l < count; l++) total += LevelBytes(Math.Max(1, width >> l), Math.Max(1, height >> l));
        var buffer = (byte*)NativeMemory.Alloc((nuint)total);
        CompressLevel(rgba, width, height, buffer, parallel);
        long offset = LevelBytes(width, height);
        byte* level = rgba;
        int w = width, h = height;
        try
        {
            for (var l = 1; l < count; l++)
            {
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                var next = (byte*)NativeMemory.Alloc((nuint)((long)nw * nh * 4));
                MipChain.Halve(level, w, h, next, nw, nh, parallel);
                if (level != rgba) NativeMemory.Free(level);
                level = next;
                w = nw;
                h = nh;
                CompressLevel(level, w, h, buffer + offset, parallel);
                offset += LevelBytes(w, h);
            }
        }
        finally
        {
            if (level != rgba) NativeMemory.Free(level);
        }
        return new CompressedLevels(buffer, width, height, count, total);
    }

    internal static void CompressLevel(byte* rgba, int width, int height, byte* blocks, ParallelOptions parallel)
    {
        var bw = (width + 3) / 4;
        Parallel.For(0, (height + 3) / 4, parallel, by =>
        {
            var pixels = stackalloc byte[64];
            for (var bx = 0; bx < bw; bx++)
            {
                // Blocks over the edge of a small level repeat its last row and column.
                for (var y = 0; y < 4; y++)
                {
                    var row = rgba + (long)Math.Min(by * 4 + y, height - 1) * width * 4;
                    for (var x = 0; x < 4; x++)
                        *(uint*)(pixels + (y * 4 + x) * 4) = *(uint*)(row + Math.Min(bx * 4 + x, width - 1) * 4);
                }
                CompressBlock(pixels, blocks + ((long)by * bw + bx) * 8);
            }
        });
    }

    /// <summary>One 4×4 block of RGBA pixels (64 bytes, rows top down) into 8 bytes of DXT1.</summary>
    public static void CompressBlock(ReadOnlySpan<byte> rgba, Span<byte> block)
    {
        if (rgba.Length < 64 || block.Length < 8) throw new ArgumentException("A block is 64 bytes of RGBA in and 8 bytes out.");
        fixed (byte* p = rgba)
        fixed (byte* o = block)
            CompressBlock(p, o);
    }

    /// <summary>One 4×4 block of RGBA pixels (64 bytes) into 8 bytes of DXT1.</summary>
    public static void CompressBlock(byte* p, byte* output)
    {
        int minR = 255, minG = 255, minB = 255, maxR = 0, maxG = 0, maxB = 0, sumR = 0, sumG = 0, sumB = 0;
        for (var i = 0; i < 16; i++)
        {
            int r = p[i * 4], g = p[i * 4 + 1], b = p[i * 4 + 2];
            minR = Math.Min(minR, r); maxR = Math.Max(maxR, r);
            minG = Math.Min(minG, g); maxG = Math.Max(maxG, g);
            minB = Math.Min(minB, b); maxB = Math.Max(maxB, b);
            sumR += r; sumG += g; sumB += b;
        }
        // Which way the colours run: against the widest channel, a channel that falls as it rises
        // swaps its ends, so the line goes along the block's colours and not across them.
        int mr = sumR / 16, mg = sumG / 16, mb = sumB / 16;
        long crg = 0, crb = 0, cgb = 0;
        for (var i = 0; i < 16; i++)
        {
            int r = p[i * 4] - mr, g = p[i * 4 + 1] - mg, b = p[i * 4 + 2] - mb;
            crg += r * g; crb += r * b; cgb += g * b;
        }
        int rangeR = maxR - minR, rangeG = maxG - minG, rangeB = maxB - minB;
        bool swapR = false, swapG = false, swapB = false;
        if (rangeG >= rangeR && rangeG >= rangeB) { swapR = crg < 0; swapB = cgb < 0; }
        else if (rangeR >= rangeB) { swapG = crg < 0; swapB = crb < 0; }
        else { swapR = crb < 0; swapG = cgb < 0; }
        // The box's corners themselves: lettering on a panorama is mostly two colours a block, and
        // insetting the ends would grey both.
        int r0 = maxR, g0 = maxG, b0 = maxB;
        int r1 = minR, g1 = minG, b1 = minB;
        if (swapR) (r0, r1) = (r1, r0);
        if (swapG) (g0, g1) = (g1, g0);
        if (swapB) (b0, b1) = (b1, b0);

        var c0 = To565(r0, g0, b0);
        var c1 = To565(r1, g1, b1);
        if (c0 < c1) (c0, c1) = (c1, c0);
        uint indices = 0;
        if (c0 != c1)
        {
            var palette = stackalloc int[12];
            Palette(c0, c1, palette);
            for (var i = 0; i < 16; i++)
            {
                int r = p[i * 4], g = p[i * 4 + 1], b = p[i * 4 + 2];
                int best = 0, bestDistance = int.MaxValue;
                for (var k = 0; k < 4; k++)
                {
                    int dr = r - palette[k * 3], dg = g - palette[k * 3 + 1], db = b - palette[k * 3 + 2];
                    var d = dr * dr * 2 + dg * dg * 4 + db * db;
                    if (d < bestDistance) { bestDistance = d; best = k; }
                }
                indices |= (uint)best << (i * 2);
            }
        }
        output[0] = (byte)c0; output[1] = (byte)(c0 >> 8);
        output[2] = (byte)c1; output[3] = (byte)(c1 >> 8);
        *(uint*)(output + 4) = indices;
    }

    private static ushort To565(int r, int g, int b) =>
        (ushort)(((r * 31 + 127) / 255) << 11 | ((g * 63 + 127) / 255) << 5 | ((b * 31 + 127) / 255));

    private static void Expand(ushort c, int* rgb)
    {
        int r = c >> 11, g = (c >> 5) & 63, b = c & 31;
        rgb[0] = (r << 3) | (r >> 2);
        rgb[1] = (g << 2) | (g >> 4);
        rgb[2] = (b << 3) | (b >> 2);
    }

    /// <summary>
    /// The block's colours as the GPU decodes them, RGB in threes: with c0 above c1, 0 = c0,
    /// 1 = c1, 2 = ⅔c0 + ⅓c1, 3 = ⅓c0 + ⅔c1; otherwise 2 is halfway and 3 black.
    /// </summary>
    private static void Palette(ushort c0, ushort c1, int* palette)
    {
        Expand(c0, palette);
        Expand(c1, palette + 3);
        for (var c = 0; c < 3; c++)
        {
            if (c0 > c1)
            {
                palette[6 + c] = (2 * palette[c] + palette[3 + c]) / 3;
                palette[9 + c] = (palette[c] + 2 * palette[3 + c]) / 3;
            }
            else
            {
                palette[6 + c] = (palette[c] + palette[3 + c]) / 2;
                palette[9 + c] = 0;
            }
        }
    }

    /// <summary>Reads a block back as the GPU would, into 64 bytes of RGBA.</summary>
    public static void DecodeBlock(ReadOnlySpan<byte> block, Span<byte> rgba)
    {
        if (rgba.Length < 64 || block.Length < 8) throw new ArgumentException("A block is 8 bytes in and 64 bytes of RGBA out.");
        fixed (byte* b = block)
        fixed (byte* o = rgba)
            DecodeBlock(b, o);
    }

    /// <summary>Reads a block back as the GPU would (tests, and checks of the encoder).</summary>
    public static void DecodeBlock(byte* block, byte* rgba)
    {
        var palette = stackalloc int[12];
        Palette((ushort)(block[0] | block[1] << 8), (ushort)(block[2] | block[3] << 8), palette);
        var indices = *(uint*)(block + 4);
        for (var i = 0; i < 16; i++)
        {
            var k = (int)(indices >> (i * 2)) & 3;
            rgba[i * 4] = (byte)palette[k * 3];
            rgba[i * 4 + 1] = (byte)palette[k * 3 + 1];
            rgba[i * 4 + 2] = (byte)palette[k * 3 + 2];
            rgba[i * 4 + 3] = 255;
        }
    }
}
