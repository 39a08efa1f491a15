namespace FieldTrip.Engine.Rendering;

/// <summary>
/// How far in from each side of a picture its corners and edges reach, in pixels of the picture:
/// a sliced image keeps what lies outside these lines at its size and stretches what lies inside.
/// </summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static SpriteBorder None => default;

    public static SpriteBorder All(float pixels) => new(pixels, pixels, pixels, pixels);

    public bool IsNone => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;

    public float Horizontal => Left + Right;

    public float Vertical => Bottom + Top;

    public override string ToString() => FormattableString.Invariant($"[{Left}, {Bottom}, {Right}, {Top}]");
}
