using System.Globalization;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// The render scale and anti-aliasing a run starts with, from FIELDTRIP_RENDER_SCALE (0.5 to 2)
/// and FIELDTRIP_SAMPLES (1, 2, 4 or 8), so the bench and a screenshot can be taken at each
/// setting; the settings panel changes them while the trip runs.
/// </summary>
public static class DisplayEnvironment
{
    public const string ScaleVariable = "FIELDTRIP_RENDER_SCALE";
    public const string SamplesVariable = "FIELDTRIP_SAMPLES";

    public static void Apply(DisplaySettings display, EngineLog log, Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        if (read(ScaleVariable) is { Length: > 0 } scaleText)
        {
            if (float.TryParse(scaleText, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && float.IsFinite(scale))
            {
                var clamped = Math.Clamp(scale, 0.5f, 2f);
                if (clamped != scale) log.Warning($"{ScaleVariable} {scaleText} is outside 0.5 to 2; using {clamped.ToString(CultureInfo.InvariantCulture)}");
                display.RenderScale = clamped;
            }
            else log.Warning($"{ScaleVariable} is not a number (0.5 to 2); drawing at the window's size");
        }
        if (read(SamplesVariable) is { Length: > 0 } samplesText)
        {
            if (int.TryParse(samplesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var samples))
            {
                display.AntiAliasing = samples;
                var applied = Math.Max(1, display.AntiAliasing);
                if (applied != samples) log.Warning($"{SamplesVariable} {samplesText} is not 1, 2, 4 or 8; using {applied.ToString(CultureInfo.InvariantCulture)}");
            }
            else log.Warning($"{SamplesVariable} is not a whole number (1, 2, 4 or 8); no anti-aliasing");
        }
    }
}
