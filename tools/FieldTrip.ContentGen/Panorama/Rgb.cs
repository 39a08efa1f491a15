using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>A colour in 0..1 floats for the per-pixel background arithmetic.</summary>
public readonly record struct Rgb(double R, double G, double B)
{
    public static Rgb Of(SKColor c) => new(c.Red / 255.0, c.Green / 255.0, c.Blue / 255.0);

    public static Rgb operator *(Rgb c, double k) => new(c.R * k, c.G * k, c.B * k);

    public static Rgb Lerp(Rgb a, Rgb b, double t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>Packs as the bytes R, G, B, A in memory (Rgba8888 on a little-endian machine).</summary>
    public uint Pack() => Byte(R) | (uint)Byte(G) << 8 | (uint)Byte(B) << 16 | 0xFF000000u;

    private static byte Byte(double v) => (byte)Math.Clamp((int)(v * 255 + 0.5), 0, 255);
}
