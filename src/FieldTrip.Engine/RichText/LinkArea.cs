namespace FieldTrip.Engine.RichText;

/// <summary>
/// The clickable area of a link on one line: the union of its glyphs' boxes there (line band
/// high, trailing spaces at the line's end left out). A link wrapped over two lines has two.
/// </summary>
public readonly record struct LinkArea(int LinkIndex, string Id, int Line, LayoutRect Bounds);
