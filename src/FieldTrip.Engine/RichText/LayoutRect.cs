namespace FieldTrip.Engine.RichText;

/// <summary>
/// A rectangle in layout space: x to the right and y downwards from the top-left corner of the
/// layout box, in UI units. It holds the points on its left and top edges, not those on its
/// right and bottom edges, so neighbouring rectangles never both hold a point.
/// </summary>
public readonly record struct LayoutRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
