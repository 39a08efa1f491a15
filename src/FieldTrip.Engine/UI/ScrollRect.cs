/*
 * Scrolls by moving the content's anchored position, never the viewport. OnBeginDrag records where
 * pointer and content started, OnDrag places the content from those two, and OnEndDrag only drops
 * the dragging flag. LateUpdate measures velocity from the content's movement during a drag;
 * otherwise it spends that velocity and pulls overshoot back. TryBounds puts both rectangles in
 * one space for the normalized position and for Offset, and each move ends in SetContentPosition,
 * which alone writes the position and raises OnValueChanged.
 */
using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A viewport onto a larger content rectangle that the pointer drags, horizontally and/or
/// vertically, gliding on with inertia after release. Positions are the content's anchored
/// position; the normalized position is 0 at the left/bottom end and 1 at the right/top end.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The two start values are set when a drag begins, the pointer's in the viewport's local
    /// space. _previousPosition is where the last LateUpdate left the content, meaningful once
    /// _hasPrevious is set.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _previousPosition;
    private bool _dragging;
    private bool _hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to settle, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>UI units per second.</summary>
    public Vector2 Velocity { get; set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    private RectTransform? ViewRect => Viewport ?? GetComponent<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // The axes move one after the other, so OnValueChanged can fire twice, first with the
            // old vertical value.
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Gives both rectangles in the view's local space, which holds for content that is a direct
    /// child of the view, neither scaled nor rotated. False without a content or view rectangle.
    /// </summary>
    private bool TryBounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        var viewRect = ViewRect;
        if (Content is null || viewRect is null) return false;
        view = viewRect.Rect;
        var r = Content.Rect; // lays the content out first, so its position is current
        var p = Content.Transform.LocalPosition;
        content = new Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var content)) return 0;
        var excess = content.Size[axis] - view.Size[axis];
        // Content that fits leaves no range to divide by, so the answer is just 0 or 1.
        if (excess <= 0) return view.Min[axis] > content.Min[axis] ? 1 : 0;
        // With the view from 0 to 100 and content from -50 to 250, the excess is 200 and the
        // result 50 / 200 = 0.25. Overshoot reads below 0 or above 1.
        return (view.Min[axis] - content.Min[axis]) / excess;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !TryBounds(out var view, out var content)) return;
        var excess = content.Size[axis] - view.Size[axis];
        // Inverts GetNormalized: 0.25 of an excess of 200 wants the content's low edge 50 below
        // the view's. Only the difference is applied, so the anchors' reference point does not
        // matter.
        var wantedMin = view.Min[axis] - value * excess;
        var delta = wantedMin - content.Min[axis];
        if (MathF.Abs(delta) < 1e-4f) return;
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += delta;
        else pos.Y += delta;
        SetContentPosition(pos);
    }

    /// <summary>How far the content must move to sit inside the viewport's edges.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (!TryBounds(out var view, out var content)) return default;
        var result = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            // The delta is a move not yet made, so edges are tested where the content would land:
            // a low edge at 20 against a view edge at 0 gives -20.
            var min = content.Min[axis] + delta[axis];
            var max = content.Max[axis] + delta[axis];
            float o;
            if (content.Size[axis] <= view.Size[axis]) o = view.Max[axis] - max; // short content hugs the top/right edge
            else if (min > view.Min[axis]) o = view.Min[axis] - min;
            else if (max < view.Max[axis]) o = view.Max[axis] - max;
            else o = 0;
            if (axis == 0) result.X = o;
            else result.Y = o;
        }
        return result;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        // Compared after locked axes are restored, so a drag along a locked axis raises no event.
        if (position == current) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left || !IsActiveAndEnabled || Content is null || ViewRect is not { } view) return;
        // Measured in the viewport's space because the content's own space moves with the drag.
        // Without a point, no drag starts.
        if (!PointerLocal.TryGetLocalPoint(view, eventData, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        Velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || ViewRect is not { } view) return;
        if (!PointerLocal.TryGetLocalPoint(view, eventData, out var local)) return;
        // Counted from the drag's start, not the last event, so corrections made on the way do not
        // add up.
        var position = _contentStart + (local - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        if (MovementType == MovementType.Clamped) position += offset;
        else if (MovementType == MovementType.Elastic)
        {
            // Past an edge the content follows the pointer less and less.
            var size = ViewRect!.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Maps an overshoot to a shorter distance of the same sign that stays below the view's size:
    /// 20 in a view of 100 gives about 9.9.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is kept, so LateUpdate can glide on from it.
        if (eventData.Button == Input.MouseButton.Left) _dragging = false;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Host.Time.UnscaledDeltaTime;
        // A zero step would divide by zero in the velocity measurement below.
        if (dt <= 0) return;
        var position = Content.AnchoredPosition;
        if (!_dragging)
        {
            var offset = Offset(Vector2.Zero);
            var v = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = offset[axis];
                var speed = v[axis];
                var p = position[axis];
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // Closes a share of the gap each frame: 0.02 s at elasticity 0.1 closes a
                    // fifth, and a frame of 0.1 s or more closes it all. The floor allows an
                    // elasticity of zero.
                    var step = o * Math.Min(1f, dt / MathF.Max(Elasticity, 1e-3f));
                    p += step;
                    speed = 0;
                }
                else if (Inertia)
                {
                    // The power makes decay independent of frame rate: at 0.135, a speed of 1000
                    // is about 961 after 0.02 s and 135 after a second. Below 1 unit per second it
                    // stops.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    p += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { position.X = p; v.X = speed; }
                else { position.Y = p; v.Y = speed; }
            }
            Velocity = v;
            if (MovementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        else if (Inertia && _hasPrevious)
        {
            // Blended to smooth out jitter: a 0.02 s frame moves the velocity a fifth of the way
            // to the newest speed, so holding still before release bleeds the glide away.
            var fresh = (position - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, Math.Min(1f, dt * 10));
        }
        // Read back rather than reusing the local value, since a locked axis may have refused the
        // move or a listener changed it.
        _previousPosition = Content.AnchoredPosition;
        _hasPrevious = true;
    }
}
