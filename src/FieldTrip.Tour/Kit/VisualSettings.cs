using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.Kit;

/// <summary>
/// The render scale and anti-aliasing chosen on a settings panel. Out-of-range values are clamped
/// (scale 0.5 to 2, samples 1, 2, 4 or 8), with one warning: a scale of 0 would draw nothing.
/// </summary>
public sealed class VisualSettings : Component
{
    private static readonly int[] SampleCounts = [1, 2, 4, 8];

    public void SetRenderScale(float pRenderScale)
    {
        var scale = float.IsFinite(pRenderScale) ? Math.Clamp(pRenderScale, 0.5f, 2f) : 1f;
        if (scale != pRenderScale) Host.Log.Warning($"Render scale {pRenderScale} is out of range (0.5 to 2); using {scale}");
        DisplaySettings.For(Host).RenderScale = scale;
    }

    public void SetAntialiasing(int pAntialiasingLevel)
    {
        var samples = 1;
        foreach (var s in SampleCounts)
            if (s <= pAntialiasingLevel) samples = s;
        if (samples != pAntialiasingLevel) Host.Log.Warning($"Anti-aliasing {pAntialiasingLevel} is not 1, 2, 4 or 8 samples; using {samples}");
        DisplaySettings.For(Host).AntiAliasing = samples == 1 ? 0 : samples;
    }

    /// <summary>For a slider whose whole-number steps 0..3 stand for 1, 2, 4 and 8 samples.</summary>
    public void SetAntialiasingStep(float pStep) => SetAntialiasing(SampleCounts[Math.Clamp((int)MathF.Round(pStep), 0, SampleCounts.Length - 1)]);
}
