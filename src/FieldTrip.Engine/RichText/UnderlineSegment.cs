namespace FieldTrip.Engine.RichText;

/// <summary>An underline stroke under the glyphs of one run on one line, in that run's colour.</summary>
public readonly record struct UnderlineSegment(int RunIndex, int Line, LayoutRect Bounds);
