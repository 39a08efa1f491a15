using SkiaSharp;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// A panorama file decoded on any thread, waiting for the GL thread to upload it; or, when the
/// file was missing or unreadable, the reason. Decoding is most of a switch's time, so doing it
/// off the frame loop keeps the old panorama moving until the new one is ready.
/// </summary>
public sealed class DecodedPanorama : IDisposable
{
    private DecodedPanorama(string path, SKBitmap? bitmap, string? error, double milliseconds)
    {
        Path = path;
        Bitmap = bitmap;
        Error = error;
        DecodeMilliseconds = milliseconds;
    }

    public string Path { get; }

    public SKBitmap? Bitmap { get; }

    public string? Error { get; }

    public double DecodeMilliseconds { get; }

    /// <param name="neededWidth">See <see cref="PanoramaDecoder.NeededWidth"/>; null keeps the full size.</param>
    public static DecodedPanorama Decode(string path, int? neededWidth)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!File.Exists(path)) return new(path, null, $"The panorama {path} does not exist: showing a grey placeholder.", 0);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(path, null, $"Cannot read the panorama {path} ({e.Message}): showing a grey placeholder.", 0);
        }
        var bitmap = PanoramaDecoder.Allocate(file, neededWidth);
        string? why = "not an image file this app reads";
        if (bitmap is not null && PanoramaDecoder.DecodeInto(file, bitmap, null, null, out why) == 0)
        {
            bitmap.Dispose();
            bitmap = null;
        }
        var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return bitmap is null
            ? new(path, null, $"Cannot decode the panorama {path} ({why}): showing a grey placeholder.", ms)
            : new(path, bitmap, null, ms);
    }

    /// <summary>A file that could not be read, and why.</summary>
    public static DecodedPanorama Failed(string path, string error) => new(path, null, error, 0);

    /// <summary>Pixels decoded elsewhere; disposing this disposes them.</summary>
    public static DecodedPanorama From(string path, SKBitmap bitmap, double milliseconds) => new(path, bitmap, null, milliseconds);

    public static Task<DecodedPanorama> DecodeAsync(string path, int? neededWidth) => Task.Run(() => Decode(path, neededWidth));

    public void Dispose() => Bitmap?.Dispose();
}
