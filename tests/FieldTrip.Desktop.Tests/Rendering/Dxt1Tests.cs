/*
 * Compresses small pictures to DXT1 and decodes them again, since the format is lossy and can be
 * judged only by how far the colours move. One test bounds the error of single 4×4 blocks, the
 * other checks the sizes and contents of a whole mip chain.
 */
using FieldTrip.Desktop.Rendering;

namespace FieldTrip.Desktop.Tests.Rendering;

public class Dxt1Tests
{
    /// <summary>
    /// Each number is the largest difference allowed in any colour channel. For the solid block,
    /// blue 37 lies between the 5-bit levels 33 and 41, so an error of 4 cannot be avoided.
    /// </summary>
    public static TheoryData<string, int> Blocks => new()
    {
        { "solid", 4 },             // only the 5- and 6-bit rounding of one colour
        { "black-white", 0 },       // the two endpoints themselves
        { "red-to-green", 45 },     // four steps for sixteen; against the colour box's diagonal a plain min/max box is off by ~255
        { "sky-gradient", 12 },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_block_decodes_close_to_what_was_compressed(string kind, int worstError)
    {
        var pixels = new byte[64];
        for (var i = 0; i < 16; i++)
        {
            // Runs from 0 at the first pixel to 1 at the last in row order. The black and white
            // case adds the row number to the index instead, which gives a checkerboard.
            var t = i / 15.0;
            (int r, int g, int b) = kind switch
            {
                "solid" => (200, 120, 37),
                "black-white" => (i + i / 4) % 2 == 0 ? (0, 0, 0) : (255, 255, 255),
                "red-to-green" => ((int)(255 * (1 - t)), (int)(255 * t), 0),
                _ => (90 + (int)(40 * t), 150 + (int)(50 * t), 255),
            };
            pixels[i * 4] = (byte)r;
            pixels[i * 4 + 1] = (byte)g;
            pixels[i * 4 + 2] = (byte)b;
            pixels[i * 4 + 3] = 255;
        }
        var block = new byte[8];
        Dxt1.CompressBlock(pixels, block);
        var back = new byte[64];
        Dxt1.DecodeBlock(block, back);
        var worst = 0;
        // Every fourth byte is alpha, which is left out of the comparison.
        for (var i = 0; i < 64; i++)
            if (i % 4 != 3) worst = Math.Max(worst, Math.Abs(back[i] - pixels[i]));
        Assert.True(worst <= worstError, $"{kind}: worst channel error {worst} > {worstError}");
        // The endpoints are little-endian 16-bit colours, and their order selects the block's
        // mode. Equal endpoints are let through because a solid block may need just one colour.
        Assert.True((block[0] | block[1] << 8) >= (block[2] | block[3] << 8), "four-colour blocks need the first endpoint above the second");
    }

    [Fact]
    public unsafe void Every_level_is_compressed_and_odd_edges_repeat_the_last_pixel()
    {
        // 6×3 pixels: red left half, blue right half; the 4×4 blocks run past both edges.
        var rgba = new byte[6 * 3 * 4];
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 6; x++)
            {
                var o = (y * 6 + x) * 4;
                rgba[o] = (byte)(x < 3 ? 255 : 0);
                rgba[o + 2] = (byte)(x < 3 ? 0 : 255);
                rgba[o + 3] = 255;
            }
        fixed (byte* p = rgba)
        {
            using var compressed = Dxt1.CompressWithMips(p, 6, 3);
            Assert.Equal(3, compressed.Count);   // 6×3, 3×1, 1×1
            // Blocks take 8 bytes and partial ones count whole: 6×3 needs two, and the two smaller
            // levels need one each, 32 bytes in all.
            Assert.Equal(2 * 8 + 8 + 8, compressed.TotalBytes);
            var back = new byte[64];
            Dxt1.DecodeBlock(compressed.Level(0)[8..16], back);  // the second block holds x 4..5, then repeats x 5
            for (var i = 0; i < 16; i++) Assert.True(back[i * 4 + 2] > 200 && back[i * 4] < 50, $"pixel {i} of the edge block is not blue");
            Dxt1.DecodeBlock(compressed.Level(1), back);          // 3×1, halved from level 0: red, a mix, blue
            // Bytes 0 and 2 are the red and blue of the first pixel, 8 and 10 those of the third.
            // The middle pixel mixes both colours and is not checked.
            Assert.True(back[0] > 200 && back[2] < 50 && back[8] < 50 && back[10] > 200, "the second level is not the first one halved");
        }
    }
}
