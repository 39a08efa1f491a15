namespace FieldTrip.Engine.RichText;

/// <summary>A stretch of visible text in one style; positions count UTF-16 code units.</summary>
public readonly record struct TextRun(int Start, int Length, TextStyle Style)
{
    public int End => Start + Length;
}
