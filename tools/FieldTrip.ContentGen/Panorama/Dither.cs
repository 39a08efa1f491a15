namespace FieldTrip.ContentGen.Panorama;

/// <summary>
/// Noise added to a smooth gradient before it is cut to 8 bits, so that a sky fading over a
/// thousand rows does not show as rings of one colour each (what looking up or down made visible).
/// The same offset goes to red, green and blue: the noise is in brightness, which JPEG keeps at full
/// resolution, and the hue stays put. Triangular in shape (two uniforms added), so the average
/// colour is unchanged and the noise does not depend on the level. Fixed by the pixel's place.
/// </summary>
public static class Dither
{
    /// <summary>
    /// Half the width of the noise, in 8-bit steps. One step is enough for the 8-bit image, but JPEG
    /// at quality 88 smooths most of it away and the rings come back: in the sky of a 4096-wide
    /// panorama a colour held for 13 rows on end undithered, 8 after JPEG; 5.5 after JPEG with 1.5
    /// steps of noise, 2.6 with 2.5 (the grain is about one step, too fine to see).
    /// </summary>
    public const double Amplitude = 2.5;

    /// <summary>The offset for pixel (x, y), in 8-bit steps, between -<see cref="Amplitude"/> and +<see cref="Amplitude"/>.</summary>
    public static double At(int x, int y) => (Noise.Cell(x, y) + Noise.Cell(x + 7919, y + 104729) - 1) * Amplitude;
}
