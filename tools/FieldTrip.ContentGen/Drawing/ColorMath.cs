/*
 * Builds and blends SKColor values with floating-point arithmetic, and passes each computed
 * channel through ToByte, which rounds and clamps it.
 */
using SkiaSharp;

namespace FieldTrip.ContentGen.Drawing;

public static class ColorMath
{
    /// <summary>Hue in degrees, saturation and value in 0..1.</summary>
    public static SKColor Hsv(double h, double s, double v, byte alpha = 255)
    {
        // Wraps a hue of either sign into 0..6, one unit per 60° sector. For -30 it gives 330,
        // then 5.5: sector 5, halfway, so full saturation and value give (255, 0, 128).
        h = ((h % 360) + 360) % 360 / 60.0;
        var i = (int)Math.Floor(h);
        var f = h - i;
        double p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch { 0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q) };
        return new SKColor(ToByte(r), ToByte(g), ToByte(b), alpha);
    }

    public static SKColor Mix(SKColor a, SKColor b, double t) => new(
        ToByte((a.Red + (b.Red - a.Red) * t) / 255.0),
        ToByte((a.Green + (b.Green - a.Green) * t) / 255.0),
        ToByte((a.Blue + (b.Blue - a.Blue) * t) / 255.0),
        ToByte((a.Alpha + (b.Alpha - a.Alpha) * t) / 255.0));

    public static SKColor Shade(SKColor c, double factor) => new(
        ToByte(c.Red * factor / 255.0), ToByte(c.Green * factor / 255.0), ToByte(c.Blue * factor / 255.0), c.Alpha);

    /// <summary>
    /// Clamps while still an int, since a bare cast would wrap: 1.2 becomes 306, then 255, not 50.
    /// </summary>
    public static byte ToByte(double unit) => (byte)Math.Clamp((int)Math.Round(unit * 255), 0, 255);
}
