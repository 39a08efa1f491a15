using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>A colour in 0..1 floats for the per-pixel background arithmetic.</summary>
public readonly record struct Rgb(double R, double G, double B)
{
    public static Rgb Of(SKColor c) => new(c.Red / 255.0, c.Green / 255.0, c.Blue / 255.0);

    public static Rgb operator *(Rgb c, double k) => new(c.R * k, c.G * k, c.B * k);

    public static Rgb Lerp(Rgb a, Rgb b, double t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>Packs as the bytes R, G, B, A in memory (Rgba8888 on a little-endian machine).</summary>
    public uint Pack() => Pack(0);

    /// <summary>Packs with <paramref name="offset"/> 8-bit steps added to each channel before rounding (see <see cref="Dither"/>).</summary>
    public uint Pack(double offset) => Byte(R, offset) | (uint)Byte(G, offset) << 8 | (uint)Byte(B, offset) << 16 | 0xFF000000u;

    private static byte Byte(double v, double offset) => (byte)Math.Clamp((int)Math.Floor(v * 255 + 0.5 + offset), 0, 255);
}
