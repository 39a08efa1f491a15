/*
 * Wraps a canvas in simple shape calls that take plain numbers and a colour. One paint object
 * serves every shape: Fill or Stroke sets it up immediately before each draw, so no call depends
 * on the settings left by the one before. Poly and Line build their paths through PathOf, and the
 * compound shapes such as Arrow and Mountain are put together from these simpler calls. Disposing
 * a Sketch releases the paint only, and the canvas remains the caller's to dispose.
 */
using SkiaSharp;

namespace FieldTrip.ContentGen.Glossary;

/// <summary>A few drawing words for the glossary pictures, on a 512 x 400 illustration area.</summary>
public sealed class Sketch(SKCanvas canvas) : IDisposable
{
    public static readonly SKColor Sky = new(196, 226, 244);
    public static readonly SKColor Grass = new(120, 176, 90);
    public static readonly SKColor Soil = new(150, 110, 70);
    public static readonly SKColor Water = new(64, 140, 206);
    public static readonly SKColor DeepWater = new(40, 96, 160);
    public static readonly SKColor Stone = new(160, 154, 144);
    public static readonly SKColor Dark = new(50, 44, 40);
    public static readonly SKColor Tree = new(52, 116, 60);
    public static readonly SKColor Fire = new(244, 140, 40);

    /// <summary>
    /// Fill and Stroke both return this same object, so a second call changes what the first one
    /// returned. Draw with it before asking again.
    /// </summary>
    private readonly SKPaint paint = new() { IsAntialias = true };

    public SKCanvas Canvas => canvas;

    public void Rect(float x, float y, float w, float h, SKColor c) => canvas.DrawRect(x, y, w, h, Fill(c));

    public void Circle(float x, float y, float r, SKColor c) => canvas.DrawCircle(x, y, r, Fill(c));

    public void Oval(float cx, float cy, float rx, float ry, SKColor c) => canvas.DrawOval(cx, cy, rx, ry, Fill(c));

    public void Poly(SKColor c, params float[] xy)
    {
        using var path = PathOf(xy, close: true);
        canvas.DrawPath(path, Fill(c));
    }

    public void Line(SKColor c, float width, params float[] xy)
    {
        using var path = PathOf(xy, close: false);
        canvas.DrawPath(path, Stroke(c, width));
    }

    /// <summary>A smooth stroke through the points (a river seen from above, a stream).</summary>
    public void Curve(SKColor c, float width, params float[] xy)
    {
        using var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        // Inner points only pull the curve, and each piece ends midway to the next point, which
        // keeps the joints smooth. For 0,0 10,20 30,20 the bend runs to 20,20 and a straight line
        // finishes at 30,20. With two points the loop is skipped and a straight line remains.
        for (var i = 2; i + 3 < xy.Length; i += 2)
            path.QuadTo(xy[i], xy[i + 1], (xy[i] + xy[i + 2]) / 2, (xy[i + 1] + xy[i + 3]) / 2);
        path.LineTo(xy[^2], xy[^1]);
        canvas.DrawPath(path, Stroke(c, width));
    }

    public void Arrow(SKColor c, float x0, float y0, float x1, float y1, float width = 6)
    {
        canvas.DrawLine(x0, y0, x1, y1, Stroke(c, width));
        var a = Math.Atan2(y1 - y0, x1 - x0);
        var s = width * 3;
        // The head reaches beyond x1, y1. At width 5, s is 15, so the tip lies 6 past the end and
        // the two barbs 15 behind it, each 0.5 radians off the shaft.
        Poly(c, x1 + (float)Math.Cos(a) * s * 0.4f, y1 + (float)Math.Sin(a) * s * 0.4f,
            x1 - (float)Math.Cos(a - 0.5) * s, y1 - (float)Math.Sin(a - 0.5) * s,
            x1 - (float)Math.Cos(a + 0.5) * s, y1 - (float)Math.Sin(a + 0.5) * s);
    }

    public void Mountain(float cx, float baseY, float w, float h, bool snow = true)
    {
        Poly(new SKColor(128, 118, 108), cx - w / 2, baseY, cx, baseY - h, cx + w / 2, baseY);
        // At 72 percent of the height the mountain is 0.28 / 2 = 0.14 of its width to each side,
        // so the cap's corners lie exactly on the slopes. Changing one factor means changing the
        // other.
        if (snow) Poly(new SKColor(246, 246, 250), cx - w * 0.14f, baseY - h * 0.72f, cx, baseY - h, cx + w * 0.14f, baseY - h * 0.72f);
    }

    public void Conifer(float x, float baseY, float h)
    {
        // The trunk reaches up to 0.25 of the height and the crown starts at 0.2, so they overlap
        // without a gap.
        Rect(x - 3, baseY - h * 0.25f, 6, h * 0.25f, new SKColor(96, 66, 40));
        Poly(Tree, x - h * 0.28f, baseY - h * 0.2f, x, baseY - h, x + h * 0.28f, baseY - h * 0.2f);
    }

    public void Reed(float x, float baseY, float h)
    {
        Line(new SKColor(110, 130, 60), 3, x, baseY, x + 4, baseY - h);
        Line(new SKColor(110, 70, 40), 8, x + 3.4f, baseY - h + 4, x + 4, baseY - h + 22);
    }

    public void Waves(float x0, float x1, float y, SKColor c, float amp = 5)
    {
        using var path = new SKPath();
        path.MoveTo(x0, y);
        // The sine starts at zero at x0 and repeats about every 88 pixels (14 * 2 pi), sampled
        // every 4.
        for (var x = x0; x <= x1; x += 4) path.LineTo(x, y + amp * (float)Math.Sin((x - x0) / 14));
        canvas.DrawPath(path, Stroke(c, 3));
    }

    public void Dispose() => paint.Dispose();

    private SKPaint Fill(SKColor c)
    {
        paint.Style = SKPaintStyle.Fill;
        paint.Color = c;
        return paint;
    }

    private SKPaint Stroke(SKColor c, float w)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.Color = c;
        paint.StrokeWidth = w;
        paint.StrokeCap = SKStrokeCap.Round;
        paint.StrokeJoin = SKStrokeJoin.Round;
        return paint;
    }

    /// <summary>
    /// Takes x and y in turn and needs at least one pair, or the first index throws. A lone number
    /// at the end is ignored. The caller disposes the path.
    /// </summary>
    private static SKPath PathOf(float[] xy, bool close)
    {
        var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        if (close) path.Close();
        return path;
    }
}
