using SkiaSharp;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Decodes panorama files with libjpeg-turbo (see <see cref="TurboJpeg"/>; Skia for other formats
/// and where that library is missing), which can decode a JPEG at 1/2, 1/4 or 1/8 of its size for
/// much less than the full decode. A panorama only needs as many texels across as the window can
/// show: at 1280×720 and a 60° view that is about 3900, so an 8192-wide photo is decoded at half
/// size, four times fewer pixels to decode, upload and keep. A JPEG with restart markers at
/// MCU-row boundaries (as the content tool writes them) is decoded in strips on several cores;
/// any other file, such as a photo dropped in as it came from the camera, whole.
/// </summary>
public static class PanoramaDecoder
{
    private static readonly float[] Scales = [0.125f, 0.25f, 0.5f];

    // Four cores decode a 4096×2048 panorama in strips fastest on a shared 15-core machine: with
    // more, each strip's extra rows either side cost more than the cores save, and the software
    // rasteriser drawing meanwhile wants cores too.
    private const int DefaultWorkers = 4;

    /// <summary>Texels across a panorama needs so that one texel is no bigger than one pixel mid-screen.</summary>
    public static int NeededWidth(int windowHeight, float verticalFovDegrees) =>
        (int)Math.Ceiling(Math.PI * windowHeight / Math.Tan(verticalFovDegrees * Math.PI / 360.0));

    /// <summary>The smallest of the codec's scaled sizes at least <paramref name="neededWidth"/> wide; the full size without one.</summary>
    public static SKSizeI DecodeSize(SKCodec codec, int? neededWidth) => codec.GetScaledDimensions(Scale(codec, neededWidth));

    private static float Scale(SKCodec codec, int? neededWidth)
    {
        if (neededWidth is { } needed)
            foreach (var scale in Scales)
                if (codec.GetScaledDimensions(scale).Width >= needed) return scale;
        return 1f;
    }

    /// <summary>The decoded pixels (RGBA), or null when the file cannot be read or is not an image that decodes.</summary>
    /// <param name="neededWidth">The smallest width worth decoding; null for the full size.</param>
    /// <param name="parallel">How many cores the strips of a file with restart markers may use; a few when null or unlimited.</param>
    public static SKBitmap? Decode(string path, int? neededWidth, ParallelOptions? parallel = null)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var bitmap = Allocate(file, neededWidth);
        if (bitmap is null || DecodeInto(file, bitmap, parallel, null, out _) > 0) return bitmap;
        bitmap.Dispose();
        return null;
    }

    /// <summary>An RGBA bitmap the size <paramref name="file"/> decodes to when <paramref name="neededWidth"/> texels across are needed; null when it is not an image Skia reads.</summary>
    public static SKBitmap? Allocate(byte[] file, int? neededWidth)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var size = DecodeSize(codec, neededWidth);
        var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (bitmap.GetPixels() != IntPtr.Zero) return bitmap;
        bitmap.Dispose();
        return null;
    }

    /// <summary>
    /// Decodes <paramref name="file"/> into <paramref name="bitmap"/> (from <see cref="Allocate"/>),
    /// telling <paramref name="rowsDecoded"/> (from any thread) each band of rows once it is done:
    /// strips in whatever order they finish, else the whole image or bands top down.
    /// </summary>
    /// <returns>How many strips it was decoded in (1: the whole file at once); 0 when it could not be decoded, and <paramref name="error"/> says why.</returns>
    public static unsafe int DecodeInto(byte[] file, SKBitmap bitmap, ParallelOptions? parallel, Action<int, int>? rowsDecoded, out string? error)
    {
        error = null;
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            error = "not an image file this app reads";
            return 0;
        }
        var size = new SKSizeI(bitmap.Width, bitmap.Height);
        var scale = Scales.Append(1f).FirstOrDefault(s => codec.GetScaledDimensions(s) == size);
        if (scale == 0) throw new ArgumentException($"No scale decodes the file to {bitmap.Width}x{bitmap.Height}.", nameof(bitmap));
        string? turboError = null;
        if (codec.EncodedFormat == SKEncodedImageFormat.Jpeg && TurboJpeg.IsAvailable)
        {
            var workers = parallel?.MaxDegreeOfParallelism is > 0 and var n ? n : Math.Min(DefaultWorkers, Environment.ProcessorCount);
            if (workers > 1 && JpegStrips.Find(file) is { } strips
                && StripDecoder.Decode(strips, scale, bitmap, workers, rowsDecoded, out _) is var count and > 0) return count;
            turboError = TurboJpeg.Decode(file, (byte*)bitmap.GetPixels(), bitmap.Width, bitmap.RowBytes, bitmap.Height);
            if (turboError is null)
            {
                rowsDecoded?.Invoke(0, bitmap.Height);
                return 1;
            }
        }
        // Skia has the last word: it may read what libjpeg-turbo gave up on.
        if (DecodeWhole(codec, bitmap, rowsDecoded)) return 1;
        error = turboError ?? "the image data is damaged";
        return 0;
    }

    private const int BandRows = 64;

    private static bool DecodeWhole(SKCodec codec, SKBitmap bitmap, Action<int, int>? rowsDecoded)
    {
        var info = bitmap.Info;
        if (codec.StartScanlineDecode(info) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
        {
            // Rows a damaged file does not have are filled in by Skia; what it has is shown.
            for (var row = 0; row < info.Height;)
            {
                var rows = Math.Min(BandRows, info.Height - row);
                codec.GetScanlines(bitmap.GetPixels() + row * bitmap.RowBytes, rows, bitmap.RowBytes);
                rowsDecoded?.Invoke(row, rows);
                row += rows;
            }
            return true;
        }
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return false;
        rowsDecoded?.Invoke(0, info.Height);
        return true;
    }
}
