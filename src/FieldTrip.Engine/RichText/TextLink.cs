namespace FieldTrip.Engine.RichText;

/// <summary>
/// One link tag of the markup: its identifier (the tag's value without quotes) and the visible
/// text from where it opened to where it closed (or the end, when never closed). Characters
/// inside a link nested in this one belong to the inner link.
/// </summary>
public readonly record struct TextLink(string Id, int Start, int Length)
{
    public int End => Start + Length;
}
