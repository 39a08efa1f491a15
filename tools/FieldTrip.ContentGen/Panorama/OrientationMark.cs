using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>
/// The solid magenta square a test panorama (feature "mark") carries at heading 0 (north),
/// elevation 0, so that a screenshot test can find north; the trip's own panoramas have none. It spans 1/64 of the image width on each side (64 px in a
/// 4096 x 2048 image), centred on pixel corner (width/2, height/2). No other colour in a panorama
/// is that saturated a magenta.
/// </summary>
public static class OrientationMark
{
    public static readonly SKColor Color = new(255, 0, 255);

    public static SKRectI Rect(int width, int height)
    {
        var side = width / 64;
        return SKRectI.Create(width / 2 - side / 2, height / 2 - side / 2, side, side);
    }

    /// <summary>True for a pixel that could be the mark after JPEG compression.</summary>
    public static bool Looks(SKColor c) => c.Red > 200 && c.Green < 70 && c.Blue > 200;
}
