namespace FieldTrip.Engine.UI;

/// <summary>Where one link of a text is drawn on one line, in the text's local space (a link wrapped over two lines has two).</summary>
public readonly record struct TextLinkRect(int Index, string Id, Rect Local);
