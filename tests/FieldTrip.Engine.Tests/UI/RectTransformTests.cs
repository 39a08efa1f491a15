/*
 * Checks how anchors, pivot, size and anchored position become a rectangle and a local position,
 * and when that layout is computed again. Setting a property leaves work for a later layout:
 * reading Rect gives the up-to-date rectangle, and a host step runs the layout pass. The tests use
 * plain parent and child rectangles without a canvas, all living in one host that is disposed
 * after each test.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly GameHost _host = new(HostOptions.ForTests());

    /// <summary>
    /// Without a parent the object is created through the host; with one it goes into the parent's
    /// scene and under the parent's transform, which is what makes the anchors refer to that
    /// parent.
    /// </summary>
    private RectTransform Rect(string name, RectTransform? parent = null)
    {
        var obj = parent is null ? _host.CreateObject(name) : parent.GameObject.Scene.CreateObject(name, parent.Transform);
        return obj.AddComponent<RectTransform>();
    }

    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect (x, y, w, h) and local position, in a 400 x 200 parent centred on its pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -20, 0, 0, -190, -90, 380, 180, 0, 0)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 80, 40, 10, -10, 0, -40, 80, 40, -190, 90)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 30, 0, 5, -200, 0, 400, 30, 0, -95)]
    public void Anchors_pivot_and_size_place_the_rectangle_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float rx, float ry, float rw, float rh, float localX, float localY)
    {
        // In the stretched row the anchors span the parent, so the size is the parent's plus
        // SizeDelta: 400 - 20 = 380 by 200 - 20 = 180. In the top left row the anchor sits at
        // (-200, 100) from the parent's centre, and the offset (10, -10) gives the local position
        // (-190, 90). The rectangle is measured from the child's own pivot, so a pivot at the top
        // puts its lower edge at -40.
        var parent = Rect("Parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = Rect("Child", parent);
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.SizeDelta = new Vector2(sizeX, sizeY);
        child.AnchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new Rect(rx, ry, rw, rh), child.Rect);
        Assert.Equal(new Vector2(localX, localY), new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_stretched_child_follows_its_parents_new_size_in_the_next_layout_pass()
    {
        var parent = Rect("Parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = Rect("Child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = new Vector2(1, 0);
        child.Pivot = new Vector2(0.5f, 0);
        child.SizeDelta = new Vector2(0, 20);
        // Lays the child out at the old size first, so that the second step has to replace a
        // finished layout.
        _host.Step();

        parent.SizeDelta = new Vector2(600, 300);
        _host.Step();

        // The width now comes wholly from the parent, 600 + 0, and runs from -300 because the
        // pivot is in the middle. The bottom edge of a 300-high parent lies 150 below its centre.
        Assert.Equal(new Rect(-300, 0, 600, 20), child.Rect);
        Assert.Equal(-150f, child.Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_layout_pass_runs_only_in_frames_after_something_changed()
    {
        var layout = UILayout.For(_host);
        var parent = Rect("Parent");
        var child = Rect("Child", parent);
        // This step uses up the layout work caused by creating the objects, so the counters read
        // next are a settled baseline.
        _host.Step();
        var passes = layout.PassCount;
        var childLayouts = child.LayoutCount;

        _host.RunFrames(5);
        Assert.Equal(passes, layout.PassCount);

        child.SizeDelta = new Vector2(10, 10);
        _host.RunFrames(5);
        // One change costs one pass, although five frames have run since.
        Assert.Equal(passes + 1, layout.PassCount);
        Assert.Equal(childLayouts + 1, child.LayoutCount);
    }

    [Fact]
    public void A_move_through_the_transform_is_read_back_as_the_anchored_position()
    {
        var parent = Rect("Parent");
        parent.SizeDelta = new Vector2(400, 200);
        var child = Rect("Child", parent);
        child.AnchorMin = child.AnchorMax = Vector2.One;
        child.AnchoredPosition = new Vector2(-10, -10);
        // Reading the rectangle settles the layout still due from the setup before the transform
        // is moved by hand.
        _ = child.Rect;

        child.Transform.LocalPosition = new Vector3(150, 50, 0);

        // The anchor is the parent's top right corner, (200, 100) from its centre, so the position
        // (150, 50) reads back as (-50, -50). The offset is then kept when the parent grows: at
        // width 500 the corner lies at 250, and 250 - 50 = 200.
        Assert.Equal(new Vector2(-50, -50), child.AnchoredPosition);
        parent.SizeDelta = new Vector2(500, 200);
        _host.Step();
        Assert.Equal(200f, child.Transform.LocalPosition.X);
    }

    public void Dispose() => _host.Dispose();
}
