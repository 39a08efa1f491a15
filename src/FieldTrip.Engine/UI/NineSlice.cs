using System.Numerics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A sliced image cut into nine pieces along two vertical and two horizontal lines, in the picture
/// and in the rectangle it fills. Corners keep their size (border pixels times <c>scale</c> UI
/// units, which the canvas then scales like every other UI size), edges stretch along their side
/// and the centre both ways. A rectangle narrower or lower than its two borders shrinks both
/// corners by the same factor, so they meet in the middle and never overlap or turn inside out.
/// Pieces are numbered row by row from the bottom left: 0 1 2 along the bottom, 4 the centre,
/// 6 7 8 along the top.
/// </summary>
public readonly struct NineSlice
{
    public const int Count = 9;

    // The four grid lines each way: the outer sides and the two cuts between them.
    private readonly Vector4 _sourceX, _sourceY, _destX, _destY;

    private NineSlice(Vector4 sourceX, Vector4 sourceY, Vector4 destX, Vector4 destY)
    {
        _sourceX = sourceX;
        _sourceY = sourceY;
        _destX = destX;
        _destY = destY;
    }

    /// <param name="pictureSize">The picture's size in pixels.</param>
    /// <param name="border">Left, bottom, right and top in pixels of the picture.</param>
    /// <param name="rect">What the image fills, in the element's UI units.</param>
    /// <param name="scale">UI units one picture pixel of the border takes.</param>
    public static NineSlice Of(Vector2 pictureSize, SpriteBorder border, Rect rect, float scale = 1f)
    {
        var width = MathF.Max(0, pictureSize.X);
        var height = MathF.Max(0, pictureSize.Y);
        // A border wider than its picture (content checks refuse one, code may not) is cut to fit.
        var (left, right) = Fit(border.Left, border.Right, width);
        var (bottom, top) = Fit(border.Bottom, border.Top, height);
        var sourceX = new Vector4(0, left, width - right, width);
        var sourceY = new Vector4(0, bottom, height - top, height);

        var k = MathF.Max(0, scale);
        var (dl, dr) = Fit(left * k, right * k, MathF.Max(0, rect.Width));
        var (db, dt) = Fit(bottom * k, top * k, MathF.Max(0, rect.Height));
        var x1 = rect.X + MathF.Max(0, rect.Width);
        var y1 = rect.Y + MathF.Max(0, rect.Height);
        var destX = new Vector4(rect.X, rect.X + dl, x1 - dr, x1);
        var destY = new Vector4(rect.Y, rect.Y + db, y1 - dt, y1);
        return new NineSlice(sourceX, sourceY, destX, destY);
    }

    public static NineSlice Of(Sprite sprite, Rect rect, float scale = 1f) =>
        Of(new Vector2(sprite.Width, sprite.Height), sprite.Border, rect, scale);

    public NineSlicePatch this[int index]
    {
        get
        {
            if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
            int column = index % 3, row = index / 3;
            return new NineSlicePatch(Cell(_sourceX, _sourceY, column, row), Cell(_destX, _destY, column, row));
        }
    }

    /// <summary>The picture's size the source rectangles are measured in.</summary>
    public Vector2 PictureSize => new(_sourceX.W, _sourceY.W);

    private static Rect Cell(Vector4 xs, Vector4 ys, int column, int row) =>
        new(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);

    /// <summary>Two opposite borders made to fit in <paramref name="room"/>, shrunk in proportion when they do not.</summary>
    private static (float A, float B) Fit(float a, float b, float room)
    {
        a = MathF.Max(0, a);
        b = MathF.Max(0, b);
        var sum = a + b;
        if (sum <= room || sum <= 0) return (a, b);
        var k = room / sum;
        return (a * k, room - a * k);
    }
}
