using FieldTrip.ContentGen.Tablet;

namespace FieldTrip.ContentGen.Tests;

public sealed class TabletPictureTests
{
    // The dial turns clockwise as the participant turns right, so the quarter faced comes under the
    // needle at the top only when a heading of d is drawn d degrees anticlockwise from the top.
    [Theory]
    [InlineData(45, 0)]    // north-east, upper left
    [InlineData(135, 1)]   // south-east, lower left
    [InlineData(225, 2)]   // south-west, lower right
    [InlineData(315, 3)]   // north-west, upper right
    public void Each_quarter_of_the_dial_lies_anticlockwise_of_the_top_by_its_heading(int heading, int quarter)
    {
        using var dial = TabletPicture.Render("dial");
        var a = heading * MathF.PI / 180f;
        var x = (int)MathF.Round(128 - 80 * MathF.Sin(a));
        var y = (int)MathF.Round(128 - 80 * MathF.Cos(a));
        var pixel = dial.GetPixel(x, y);
        Assert.Equal(TabletPicture.QuarterColours[quarter], pixel.WithAlpha(255));
    }
}
