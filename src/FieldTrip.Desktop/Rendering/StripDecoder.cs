using SkiaSharp;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Decodes the strips of a JPEG at once, each straight into its rows of the bitmap. A strip alone
/// would smooth its colour at its top and bottom edges differently from the whole file (the
/// chroma upsampling looks one chroma row across), so each strip is decoded with a row of MCUs on
/// either side, and the result is the whole-file decode pixel for pixel. Those extra rows land on
/// the neighbours' rows: the even strips are decoded first, then the odd ones, and the few rows of
/// the even strips the odd ones write over are put back. No buffer the size of the image is needed.
/// </summary>
public static unsafe class StripDecoder
{
    // Strips of fewer MCU rows spend too much of their work on the rows either side.
    private const int FewestRowsPerStrip = 4;

    /// <summary>How many strips it took; 0 when a strip would not decode (<paramref name="error"/> says why; the bitmap's rows are then not to be trusted).</summary>
    /// <param name="scale">The scale the whole file is decoded at (1, 1/2, 1/4 or 1/8).</param>
    public static int Decode(JpegStrips strips, float scale, SKBitmap target, int workers, Action<int, int>? rowsDecoded, out string? error)
    {
        error = null;
        var exact = strips.McuHeight * scale;
        if (exact < 1 || exact != MathF.Floor(exact)) return 0;
        var plan = Plan(strips, (int)exact, target.Height, workers);
        if (plan.Count < 2) return 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers };
        string? failed = null;
        void Phase(int parity) => Parallel.For(0, (plan.Count + 1 - parity) / 2, options, (k, loop) =>
        {
            var strip = plan[k * 2 + parity];
            if (DecodeStrip(strips, strip, target) is { } why)
            {
                failed = why;
                loop.Stop();
            }
        });

        Phase(0);
        if (failed is null)
        {
            // Rows of the even strips that the odd strips' extra rows will write over.
            var kept = plan.Where((_, i) => i % 2 == 1).SelectMany(s => new[] { (s.From, s.Y), (s.Y + s.Rows, s.To) })
                .Where(r => r.Item2 > r.Item1).Select(r => (r.Item1, Pixels: Rows(target, r.Item1, r.Item2 - r.Item1).ToArray())).ToList();
            Phase(1);
            foreach (var (y, pixels) in kept) pixels.CopyTo(Rows(target, y, pixels.Length / target.RowBytes));
        }
        if (failed is not null)
        {
            error = failed;
            return 0;
        }
        if (rowsDecoded is not null)
            foreach (var strip in plan) rowsDecoded(strip.Y, strip.Rows);
        return plan.Count;
    }

    /// <summary>One strip: its own output rows [Y, Y + Rows), decoded as the rows [From, To) with those either side.</summary>
    private readonly record struct Strip(int FirstMcuRow, int EndMcuRow, int DecodeFirst, int DecodeEnd, int Y, int Rows, int From, int To);

    private static List<Strip> Plan(JpegStrips strips, int outRowsPerMcuRow, int height, int workers)
    {
        var steps = (strips.McuRows + strips.RowStep - 1) / strips.RowStep;
        // Two rounds of strips, each round as many as there are workers.
        var count = Math.Min(2 * workers, steps * strips.RowStep / FewestRowsPerStrip);
        count = Math.Min(count, steps);
        var bounds = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var row = (int)((long)i * steps / count) * strips.RowStep;
            if (bounds.Count == 0 || row > bounds[^1]) bounds.Add(row);
        }
        bounds.Add(strips.McuRows);
        var plan = new List<Strip>();
        for (var i = 0; i + 1 < bounds.Count; i++)
        {
            int first = bounds[i], end = bounds[i + 1];
            var from = first == 0 ? 0 : (first - 1) / strips.RowStep * strips.RowStep;
            var to = end == strips.McuRows ? end : Math.Min(strips.McuRows, (end + strips.RowStep) / strips.RowStep * strips.RowStep);
            int Y(int mcuRow) => Math.Min(height, mcuRow * outRowsPerMcuRow);
            plan.Add(new Strip(first, end, from, to, Y(first), Y(end) - Y(first), Y(from), Y(to)));
        }
        return plan;
    }

    private static Span<byte> Rows(SKBitmap bitmap, int y, int rows) =>
        new((byte*)bitmap.GetPixels() + (long)y * bitmap.RowBytes, rows * bitmap.RowBytes);

    private static string? DecodeStrip(JpegStrips strips, Strip strip, SKBitmap target) =>
        TurboJpeg.Decode(strips.Strip(strip.DecodeFirst, strip.DecodeEnd), (byte*)target.GetPixels() + (long)strip.From * target.RowBytes,
            target.Width, target.RowBytes, strip.To - strip.From);
}
