using Raylib_cs;

namespace FieldTrip.Desktop.Demo;

public enum FontStyle { Regular, Bold, Italic }

/// <summary>A stretch of text in one style. The engine's rich-text layout will hand these over later.</summary>
public readonly record struct StyledRun(string Text, Color Colour, FontStyle Style = FontStyle.Regular, bool Underline = false);
