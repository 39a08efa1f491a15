/*
 * Checks a horizontal scroll view whose content is wider than its window, through its normalized
 * position and through pointer drags. The constructor builds the same view for each test: 1200
 * units of content in a 400-unit viewport, clamped at both ends. That leaves 800 units of travel,
 * the number the expected positions rest on.
 */
using System.Numerics;
using FieldTrip.Engine.Tests.Events;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly PointerRig _rig = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        var canvas = _rig.WorldCanvas("Gallery", z: 2, new Vector2(400, 200));
        var view = _rig.Element<Image>("Viewport", canvas.GameObject, Vector2.Zero, new Vector2(400, 200));
        view.GameObject.AddComponent<RectMask2D>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Vertical = false;
        _scroll.MovementType = MovementType.Clamped;
        var content = _rig.Element<Image>("Content", view.GameObject, Vector2.Zero, new Vector2(1200, 200));
        // With pivot and anchor both on the left edge, an anchored X of 0 shows the left end and
        // 400 - 1200 = -800 the right end.
        content.RectTransform.Pivot = new Vector2(0, 0.5f);
        content.RectTransform.AnchorMin = content.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        _content = content.RectTransform;
        _scroll.Content = _content;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -800f)]
    [InlineData(0.5f, -400f)]
    public void The_normalized_position_runs_from_the_left_end_to_the_right_end(float normalized, float anchoredX)
    {
        _scroll.HorizontalNormalizedPosition = normalized;
        Assert.Equal(anchoredX, _content.AnchoredPosition.X, 2);
        Assert.Equal(normalized, _scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_inertia_carries_it_on_after_release()
    {
        _scroll.Inertia = true;
        _rig.Point(PointerRig.At(100, 0), true);
        _rig.Host.Step();
        // Moves in steps of 20 with a frame after each, so that the drag has a speed for inertia
        // to carry on.
        for (var x = 100; x >= -100; x -= 20)
        {
            _rig.Point(PointerRig.At(x, 0), true);
            _rig.Host.Step();
        }
        // The content follows the pointer from where the drag began (past the threshold, at x = 80).
        var released = _content.AnchoredPosition.X;
        // From the start of the drag at 80 to the last point at -100 the pointer has moved -180.
        Assert.Equal(-180f, released, 1);
        _rig.Point(PointerRig.At(-100, 0), false);

        _rig.Host.RunFrames(30);

        // Inertia must add more than 50 units after the release, yet the clamp still holds at the
        // right end.
        Assert.True(_content.AnchoredPosition.X < released - 50, $"content at {_content.AnchoredPosition.X}");
        Assert.True(_content.AnchoredPosition.X >= -800f);
    }

    [Fact]
    public void A_clamped_view_never_shows_past_the_contents_ends()
    {
        _rig.Point(PointerRig.At(0, 0), true);
        // This move starts the drag and the next one pulls the content right. It is already at its
        // left end, so it must stay at 0.
        _rig.Point(PointerRig.At(150, 0), true);
        _rig.Point(PointerRig.At(180, 0), true);
        Assert.Equal(0f, _content.AnchoredPosition.X);
    }

    public void Dispose() => _rig.Dispose();
}
