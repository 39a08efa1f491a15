/*
 * Lays styled runs end to end, advancing a pen by each run's measured width.
 */
using System.Numerics;
using Raylib_cs;

namespace FieldTrip.Desktop.Demo;

/// <summary>Draws a line of styled runs left to right, underlines included.</summary>
public static class RichTextPainter
{
    public static float DrawLine(FontSet fonts, IReadOnlyList<StyledRun> runs, Vector2 at, float size)
    {
        var x = at.X;
        foreach (var run in runs)
        {
            var font = fonts[run.Style];
            // Must use the same font, size and spacing as the draw call, or runs overlap or gap.
            var extent = Raylib.MeasureTextEx(font, run.Text, size, 0f);
            Raylib.DrawTextEx(font, run.Text, new Vector2(x, at.Y), size, 0f, run.Colour);
            // Thickness scales with size but stays at least 2: 56 gives 4, 20 gives 2.
            if (run.Underline)
                Raylib.DrawRectangle((int)x, (int)(at.Y + size * 0.98f), (int)extent.X, Math.Max(2, (int)(size / 14f)), run.Colour);
            x += extent.X;
        }
        return x - at.X;
    }
}
