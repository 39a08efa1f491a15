namespace FieldTrip.Engine.RichText;

/// <summary>
/// Metrics where every code point has the same advance, as a fraction of the size; bold
/// glyphs can be made wider. Lets tests state positions as whole numbers.
/// </summary>
public sealed class FixedAdvanceMetrics : IFontMetrics
{
    /// <param name="advance">Advance of every code point, in ems.</param>
    /// <param name="boldAdvance">Advance in the bold faces, in ems; defaults to <paramref name="advance"/>.</param>
    public FixedAdvanceMetrics(float advance = 0.5f, float ascent = 0.8f, float descent = 0.2f,
        float lineGap = 0f, float? boldAdvance = null)
    {
        Advance = advance;
        BoldAdvance = boldAdvance ?? advance;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public float Advance { get; }
    public float BoldAdvance { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    public float GetAdvance(int codePoint, float size, FontFace face) =>
        size * ((face & FontFace.Bold) != 0 ? BoldAdvance : Advance);

    public float GetKerning(int left, int right, float size, FontFace face) => 0f;

    public FontVerticalMetrics GetVerticalMetrics(float size, FontFace face) =>
        new(size * Ascent, size * Descent, size * LineGap, size * 0.1f, size * 0.05f);
}
