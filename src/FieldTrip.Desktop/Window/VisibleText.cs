namespace FieldTrip.Desktop.Window;

/// <summary>
/// One text a participant can see: its words without markup, the root canvas it is drawn on, the
/// object that holds it, and where it lands in window pixels (origin top-left, as scripts click),
/// null when a world-space panel is behind the camera.
/// </summary>
public sealed record VisibleText(string Text, string Canvas, string Object, string Scene, bool ScreenSpace, float? X, float? Y, float? Width, float? Height);
