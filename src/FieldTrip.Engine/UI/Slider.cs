/*
 * Keeps a number within two bounds and shows it by moving anchors. Values from code, changed
 * bounds and pointer input all end in Set, which clamps, stores, redraws and then raises
 * OnValueChanged if the value changed and the caller asked for it. A left press or drag goes
 * through UpdateDrag, which turns the pointer's place into a fraction for NormalizedValue.
 */
using System.Numerics;
using FieldTrip.Engine.Events;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by pressing
/// and dragging along the slider's rectangle. The fill and handle rectangles follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler, ISliderInput
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Moving a bound clamps the stored value again: in a 0 to 1 range with the value at 0, setting
    /// this to 0.5 moves the value to 0.5 and raises OnValueChanged.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, notify: true); } }

    public float MaxValue { get => _max; set { _max = value; Set(_value, notify: true); } }

    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: true); } }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private void Set(float input, bool notify)
    {
        // Ordering the bounds first lets MinValue exceed MaxValue, where Math.Clamp would throw.
        var v = Math.Clamp(input, Math.Min(_min, _max), Math.Max(_min, _max));
        if (_wholeNumbers) v = MathF.Round(v);
        // An equal value still redraws, since a changed bound shifts its fraction, but raises no
        // event.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the starting end: at n = 0.25 it spans 0 to 0.25, or 0.75 to 1
            // when reversed.
            if (Reversed) SetAxis(ref min, axis, 1 - n);
            else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            // Both anchors meet at one point on the sliding axis and keep the full span on the
            // other.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == Input.MouseButton.Left) UpdateDrag(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var rect = (HandleRect?.ParentRect ?? FillRect?.ParentRect) ?? GetComponent<RectTransform>();
        if (rect is null || !PointerLocal.TryGetLocalPoint(rect, eventData, out var local)) return;
        var r = rect.Rect;
        // With r.X = -50, width 200 and local.X = 0, t is 0.25; NormalizedValue clamps a pointer
        // past either end. An empty rectangle gives 0 instead of dividing by zero.
        var t = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
