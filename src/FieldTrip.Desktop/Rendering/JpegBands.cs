using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Decodes a JPEG with restart markers (see <see cref="JpegStrips"/>) a band of rows at a time, a
/// few bands at once, and compresses each band with its mip levels as it comes (see
/// <see cref="Dxt1Bands"/>): a panorama reaches its blocks without ever being whole in colour,
/// some 10 MB held at once for a 4096×2048 picture instead of 45. Each band is decoded with a row
/// of MCUs either side, as the strips of <see cref="StripDecoder"/> are, so its rows are the
/// whole-file decode's pixel for pixel.
/// </summary>
public static unsafe class JpegBands
{
    // Rows a band aims at. The rows decoded either side cost a quarter more decoding at 128 (an
    // eighth at 256, as the strips of a whole-picture decode on four cores do), but four bands
    // at once hold 10 MB instead of 19, and this runs ahead of time, while a station is shown.
    private const int BandRows = 128;

    private const int DefaultWorkers = 4;

    /// <summary>
    /// The DXT1 blocks of <paramref name="file"/> at its full size with every mip level; null when it
    /// has no restart markers to cut bands at, libjpeg-turbo is missing, or a band would not decode
    /// (the file is then for the whole-picture decoder, which shows what a damaged file has).
    /// </summary>
    /// <param name="largest">The widest and tallest texture wanted; null for a larger picture.</param>
    /// <param name="parallel">How many cores decode bands and compress them; a few when unlimited.</param>
    public static CompressedLevels? Compress(byte[] file, int largest, ParallelOptions parallel)
    {
        if (!TurboJpeg.IsAvailable || JpegStrips.Find(file) is not { } strips) return null;
        if (strips.Width > largest || strips.Height > largest) return null;
        var workers = parallel.MaxDegreeOfParallelism is > 0 and var n ? n : Math.Min(DefaultWorkers, Environment.ProcessorCount);
        int width = strips.Width, step = strips.RowStep, mcu = strips.McuHeight;
        var mcuRows = Math.Max(step, (int)Math.Round(BandRows / (double)mcu / step) * step);
        var bands = new List<(int First, int End, int From, int To)>();
        for (var first = 0; first < strips.McuRows; first += mcuRows)
        {
            var end = Math.Min(strips.McuRows, first + mcuRows);
            var from = Math.Max(0, first - step);
            var to = Math.Min(strips.McuRows, end + step);
            bands.Add((first, end, from, to));
        }
        var bandBytes = (long)(mcuRows + 2 * step) * mcu * width * 4;
        workers = Math.Max(1, Math.Min(workers, bands.Count));
        var scratch = new nint[workers];
        using var output = new Dxt1Bands(width, strips.Height, parallel);
        try
        {
            for (var i = 0; i < workers; i++) scratch[i] = (nint)NativeMemory.Alloc((nuint)bandBytes);
            var options = new ParallelOptions { MaxDegreeOfParallelism = workers };
            for (var start = 0; start < bands.Count; start += workers)
            {
                var batch = Math.Min(workers, bands.Count - start);
                var failed = false;
                Parallel.For(0, batch, options, j =>
                {
                    var (_, _, from, to) = bands[start + j];
                    if (TurboJpeg.Decode(strips.Strip(from, to), (byte*)scratch[j], width, width * 4, strips.PixelRows(from, to)) is not null) failed = true;
                });
                if (failed) return null;
                for (var j = 0; j < batch; j++)
                {
                    var (first, end, from, _) = bands[start + j];
                    output.Push((byte*)scratch[j] + (long)strips.PixelRows(from, first) * width * 4, strips.PixelRows(first, end));
                }
            }
            return output.Finish();
        }
        finally
        {
            foreach (var buffer in scratch)
                if (buffer != 0) NativeMemory.Free((void*)buffer);
        }
    }
}
