using SkiaSharp;

namespace FieldTrip.ContentGen.Jpeg;

/// <summary>
/// The JPEG files the panoramas ship as: Skia's encoding at the given quality, with a restart
/// marker at the end of every row of MCUs. The markers let the app cut a file into strips and
/// decode them on several cores at once; Skia's encoder cannot write them, so its file is
/// rewritten losslessly (same coefficients, same pixels).
/// </summary>
public static class PanoramaJpeg
{
    public static byte[] Encode(SKBitmap bitmap, int quality)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, quality)
            ?? throw new InvalidOperationException("Skia could not encode the panorama as JPEG.");
        var coefficients = JpegCoefficients.Read(data.ToArray());
        return coefficients.Write(coefficients.McusPerRow);
    }
}
