/*
 * Compares red, green and blue each against a tolerance, leaving alpha out; IsNear asserts what
 * Near answers.
 */
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.Gpu;

public static class PixelAssert
{
    public static bool Near(Color actual, Color expected, int tolerance = 40) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;

    /// <summary>
    /// Expected comes first here but second in Near; swapped colours would compile and garble the
    /// message.
    /// </summary>
    public static void IsNear(Color expected, Color actual, string where, int tolerance = 40) =>
        Assert.True(Near(actual, expected, tolerance), $"{where}: expected about ({expected.R},{expected.G},{expected.B}), got ({actual.R},{actual.G},{actual.B})");
}
