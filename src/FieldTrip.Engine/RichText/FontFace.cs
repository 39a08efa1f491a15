namespace FieldTrip.Engine.RichText;

/// <summary>The face of a font family a glyph is measured in.</summary>
[Flags]
public enum FontFace : byte
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}
