/*
 * Derives the colours of one panorama from two values of its entry, the hue and the sun's
 * elevation. The constructor does all the work, mixing fixed natural colours with tints of the
 * hue, and the properties cannot be set afterwards. PanoramaRenderer builds one palette per
 * picture and hands it to the background, the hills and the features.
 */
using FieldTrip.ContentGen.Drawing;
using FieldTrip.ContentGen.Sources;
using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>
/// The colours of one scene, every one pulled towards the scene's hue so that two stations differ
/// at a glance. Saturation stays moderate everywhere so nothing comes near the orientation mark's magenta.
/// </summary>
public sealed class PanoramaPalette
{
    public PanoramaPalette(PanoramaEntry e)
    {
        var h = e.Hue;
        // Runs from 0 with the sun at 25 degrees or higher to 1 at the horizon or below. An
        // elevation of 10 gives 0.6, so the warm tint enters Horizon with weight 0.36 and SunGlow
        // with 0.6.
        var low = Math.Clamp(1 - e.SunElevation / 25, 0, 1);
        Zenith = ColorMath.Mix(new SKColor(52, 108, 186), ColorMath.Hsv(h, 0.55, 0.72), 0.45);
        // Must be set before Haze and HillFar, which read it back; earlier they would mix with a
        // default, fully transparent colour.
        Horizon = ColorMath.Mix(ColorMath.Mix(new SKColor(198, 218, 236), ColorMath.Hsv(h, 0.28, 0.96), 0.5), new SKColor(246, 190, 140), low * 0.6);
        SunGlow = ColorMath.Mix(new SKColor(255, 244, 214), new SKColor(255, 190, 120), low);
        Haze = ColorMath.Mix(Horizon, new SKColor(150, 160, 165), 0.25);
        Grass = ColorMath.Mix(new SKColor(86, 128, 58), ColorMath.Hsv(h, 0.5, 0.55), 0.35);
        Water = ColorMath.Mix(new SKColor(34, 84, 120), ColorMath.Hsv(h, 0.5, 0.45), 0.3);
        Sand = ColorMath.Mix(new SKColor(196, 178, 136), ColorMath.Hsv(h, 0.3, 0.8), 0.2);
        HillFar = ColorMath.Mix(Horizon, ColorMath.Hsv(h + 20, 0.3, 0.55), 0.45);
        HillMid = ColorMath.Mix(new SKColor(96, 120, 96), ColorMath.Hsv(h, 0.4, 0.5), 0.5);
        HillNear = ColorMath.Mix(new SKColor(62, 92, 54), ColorMath.Hsv(h - 15, 0.45, 0.38), 0.45);
        Foliage = ColorMath.Mix(new SKColor(44, 92, 46), ColorMath.Hsv(h, 0.45, 0.4), 0.25);
        Accent = ColorMath.Hsv(h, 0.6, 0.85);
    }

    public SKColor Zenith { get; }
    public SKColor Horizon { get; }
    public SKColor SunGlow { get; }
    public SKColor Haze { get; }
    public SKColor Grass { get; }
    public SKColor Water { get; }
    public SKColor Sand { get; }
    public SKColor HillFar { get; }
    public SKColor HillMid { get; }
    public SKColor HillNear { get; }
    public SKColor Foliage { get; }
    public SKColor Accent { get; }
}
