namespace FieldTrip.Engine.UI;

/// <summary>A link of a text's rich-text layout: its index in the text and its identifier (the link tag's value, without quotes).</summary>
public readonly record struct TextLinkHit(int Index, string Id);
