using SkiaSharp;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Decodes panorama files with Skia (libjpeg-turbo), which can decode a JPEG at 1/2, 1/4 or 1/8
/// of its size for much less than the full decode. A panorama only needs as many texels across as
/// the window can show: at 1280×720 and a 60° view that is about 3900, so an 8192-wide photo is
/// decoded at half size, four times fewer pixels to decode, upload and keep.
/// </summary>
public static class PanoramaDecoder
{
    /// <summary>Texels across a panorama needs so that one texel is no bigger than one pixel mid-screen.</summary>
    public static int NeededWidth(int windowHeight, float verticalFovDegrees) =>
        (int)Math.Ceiling(Math.PI * windowHeight / Math.Tan(verticalFovDegrees * Math.PI / 360.0));

    /// <summary>The smallest of the codec's scaled sizes at least <paramref name="neededWidth"/> wide; the full size without one.</summary>
    public static SKSizeI DecodeSize(SKCodec codec, int? neededWidth)
    {
        if (neededWidth is { } needed)
            foreach (var scale in new[] { 0.125f, 0.25f, 0.5f })
            {
                var scaled = codec.GetScaledDimensions(scale);
                if (scaled.Width >= needed) return scaled;
            }
        return codec.Info.Size;
    }

    /// <summary>The decoded pixels (RGBA), or null when the file is not an image Skia reads.</summary>
    /// <param name="neededWidth">The smallest width worth decoding; null for the full size.</param>
    public static SKBitmap? Decode(string path, int? neededWidth)
    {
        using var codec = SKCodec.Create(path);
        if (codec is null) return null;
        var size = DecodeSize(codec, neededWidth);
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput) return bitmap;
        bitmap.Dispose();
        return null;
    }
}
