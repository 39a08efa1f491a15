namespace FieldTrip.Engine.RichText;

/// <summary>
/// Vertical metrics of a face at one size, in UI units. <see cref="Descent"/> and
/// <see cref="UnderlineOffset"/> are distances below the baseline (positive downwards).
/// </summary>
public readonly record struct FontVerticalMetrics(
    float Ascent, float Descent, float LineGap, float UnderlineOffset, float UnderlineThickness)
{
    /// <summary>Baseline-to-baseline distance of single-spaced lines.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
}
