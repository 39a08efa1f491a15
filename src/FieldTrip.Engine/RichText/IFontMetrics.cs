namespace FieldTrip.Engine.RichText;

/// <summary>
/// Horizontal and vertical measures of a font family, at any size in UI units (the size is
/// the em height). A family without a bold or italic face answers from its nearest face.
/// </summary>
public interface IFontMetrics
{
    /// <summary>The horizontal advance of <paramref name="codePoint"/>.</summary>
    float GetAdvance(int codePoint, float size, FontFace face);

    /// <summary>The adjustment added between two neighbouring code points; 0 without kerning.</summary>
    float GetKerning(int left, int right, float size, FontFace face);

    FontVerticalMetrics GetVerticalMetrics(float size, FontFace face);
}
