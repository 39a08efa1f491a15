/*
 * Checks how a bordered picture is cut into nine pieces and stretched over a rectangle. The theory
 * compares the grid lines read from the pieces with expected ones, using Lines to turn three
 * neighbouring pieces into four coordinates, and then checks that the remaining pieces share those
 * lines. The other two tests cover a picture without borders and the draw list, which carries
 * pieces only for an image that is both of the sliced type and has a border.
 */
using System.Numerics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Tests.Events;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public sealed class NineSliceTests
{
    // Picture size, border (left, bottom, right, top), rectangle, scale; then the grid lines the
    // nine pieces fall on, left to right and bottom to top, in the picture and in the rectangle.
    [Theory]
    [InlineData("a panel larger than its corners", 96, 96, 24, 24, 24, 24, 0, 0, 300, 200, 1,
        new float[] { 0, 24, 72, 96 }, new float[] { 0, 24, 72, 96 }, new float[] { 0, 24, 276, 300 }, new float[] { 0, 24, 176, 200 })]
    [InlineData("a picture made at twice its size", 96, 96, 24, 24, 24, 24, 0, 0, 300, 200, 0.5f,
        new float[] { 0, 24, 72, 96 }, new float[] { 0, 24, 72, 96 }, new float[] { 0, 12, 288, 300 }, new float[] { 0, 12, 188, 200 })]
    [InlineData("asymmetric borders, off the origin", 64, 32, 10, 4, 20, 8, -50, -25, 100, 50, 1,
        new float[] { 0, 10, 44, 64 }, new float[] { 0, 4, 24, 32 }, new float[] { -50, -40, 30, 50 }, new float[] { -25, -21, 17, 25 })]
    [InlineData("narrower than both corners: they shrink alike and meet", 96, 96, 24, 24, 24, 24, 10, 20, 30, 100, 1,
        new float[] { 0, 24, 72, 96 }, new float[] { 0, 24, 72, 96 }, new float[] { 10, 25, 25, 40 }, new float[] { 20, 44, 96, 120 })]
    [InlineData("lower than unequal corners: each keeps its share", 64, 64, 8, 10, 8, 30, 0, 0, 100, 20, 1,
        new float[] { 0, 8, 56, 64 }, new float[] { 0, 10, 34, 64 }, new float[] { 0, 8, 92, 100 }, new float[] { 0, 5, 5, 20 })]
    [InlineData("a border wider than its picture is cut to fit it", 32, 32, 24, 0, 24, 0, 0, 0, 100, 50, 1,
        new float[] { 0, 16, 16, 32 }, new float[] { 0, 0, 32, 32 }, new float[] { 0, 16, 84, 100 }, new float[] { 0, 0, 50, 50 })]
    [InlineData("a rectangle of no size", 96, 96, 24, 24, 24, 24, 5, 5, 0, -10, 1,
        new float[] { 0, 24, 72, 96 }, new float[] { 0, 24, 72, 96 }, new float[] { 5, 5, 5, 5 }, new float[] { 5, 5, 5, 5 })]
    public void The_nine_pieces_fall_on_the_grid_and_tile_the_rectangle(string _, int w, int h, float left, float bottom, float right, float top,
        float x, float y, float rw, float rh, float scale, float[] sourceX, float[] sourceY, float[] destX, float[] destY)
    {
        // The scale acts on the corners in the rectangle, not on the cut in the picture: at 0.5 a
        // 24-unit border still cuts the picture at 24 but covers 12, so the lines are 0, 12, 288,
        // 300. When two corners do not fit, both shrink by the same factor: heights 10 and 30 in a
        // 20-high rectangle are halved to 5 and 15 and meet at 5. The picture's own cut follows
        // the same rule, so borders of 24 + 24 on a width of 32 become 16 each. A negative size
        // counts as zero.
        var slice = NineSlice.Of(new Vector2(w, h), new SpriteBorder(left, bottom, right, top), new Rect(x, y, rw, rh), scale);

        Assert.Equal(sourceX, Lines(slice, p => p.Source, horizontal: true));
        Assert.Equal(sourceY, Lines(slice, p => p.Source, horizontal: false));
        Assert.Equal(destX, Lines(slice, p => p.Destination, horizontal: true));
        Assert.Equal(destY, Lines(slice, p => p.Destination, horizontal: false));
        // Lines reads just the bottom row and the left column, so this loop ties the other pieces
        // to them.
        for (var i = 0; i < NineSlice.Count; i++)
        {
            // Every piece lines up with its row and column neighbours and none is turned inside out.
            var d = slice[i].Destination;
            Assert.True(d.Width >= 0 && d.Height >= 0, $"piece {i} is inverted: {d}");
            // Pieces are numbered row by row from the bottom left, so i % 3 is the bottom piece of
            // the same column and i / 3 * 3 the left piece of the same row. Piece 5 is compared
            // with piece 2 for X and with piece 3 for Y.
            Assert.Equal(slice[i % 3].Destination.X, d.X);
            Assert.Equal(slice[i / 3 * 3].Destination.Y, d.Y);
        }
    }

    [Fact]
    public void Without_a_border_only_the_centre_is_drawn_and_it_is_the_whole_picture_over_the_whole_rectangle()
    {
        var rect = new Rect(-40, 10, 80, 30);

        var slice = NineSlice.Of(new Vector2(96, 48), SpriteBorder.None, rect);

        var drawn = Enumerable.Range(0, NineSlice.Count).Where(i => !slice[i].IsEmpty).ToArray();
        // Index 4 is the middle row and middle column; with zero borders the eight pieces around
        // it have no area.
        Assert.Equal([4], drawn);
        Assert.Equal(new NineSlicePatch(new Rect(0, 0, 96, 48), rect), slice[4]);
    }

    [Fact]
    public void The_draw_list_gives_a_sliced_image_its_pieces_and_a_simple_or_borderless_one_none()
    {
        using var rig = new PointerRig();
        var canvas = rig.WorldCanvas("Panel", 2, new Vector2(400, 200));
        var panel = new Sprite("panel", 96, 96, "ui/panel.png", SpriteBorder.All(24));
        var sliced = rig.Element<Image>("Sliced", canvas.GameObject, Vector2.Zero, new Vector2(300, 100));
        (sliced.Sprite, sliced.Type, sliced.PreserveAspect) = (panel, ImageType.Sliced, true);
        var simple = rig.Element<Image>("Simple", canvas.GameObject, Vector2.Zero, new Vector2(300, 100));
        simple.Sprite = panel;
        // This one fails the other condition: its type is sliced but its sprite has no border,
        // while the simple image has the border and keeps the default type.
        var plain = rig.Element<Image>("Plain", canvas.GameObject, Vector2.Zero, new Vector2(300, 100));
        (plain.Sprite, plain.Type) = (new Sprite("photo", 96, 96, "photo.png"), ImageType.Sliced);
        var items = new List<UIDrawItem>();

        UIDrawList.Collect(rig.Host, items);

        var pieces = items.Single(i => i.Graphic == sliced).Slices ?? throw new Xunit.Sdk.XunitException("no pieces for the sliced image");
        // The 300 x 100 image is centred on its pivot, so it starts at (-150, -50). Piece 8 is the
        // top right corner and starts one border in from the far edges: 150 - 24 = 126 and 50 - 24
        // = 26.
        Assert.Equal(new Rect(-150, -50, 24, 24), pieces[0].Destination);
        Assert.Equal(new Rect(126, 26, 24, 24), pieces[8].Destination);
        Assert.Equal(new Rect(-150, -50, 300, 100), sliced.DrawRect); // preserve-aspect is for simple images
        Assert.Null(items.Single(i => i.Graphic == simple).Slices);
        Assert.Null(items.Single(i => i.Graphic == plain).Slices);
    }

    /// <summary>
    /// Returns the start of each of the three pieces and then the far edge of the last one, giving
    /// the four lines that bound three columns or rows.
    /// </summary>
    private static float[] Lines(NineSlice slice, Func<NineSlicePatch, Rect> of, bool horizontal)
    {
        // Pieces 0, 1, 2 run along the bottom row; 0, 3, 6 up the left column.
        var cells = horizontal ? new[] { of(slice[0]), of(slice[1]), of(slice[2]) } : [of(slice[0]), of(slice[3]), of(slice[6])];
        var lines = cells.Select(r => horizontal ? r.X : r.Y).ToList();
        lines.Add(horizontal ? cells[2].X + cells[2].Width : cells[2].Y + cells[2].Height);
        return lines.ToArray();
    }
}
