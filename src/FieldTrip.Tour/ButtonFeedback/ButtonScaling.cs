using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>Grows a button by <see cref="scaleFactor"/> while the pointer is on it, always from the scale it started with.</summary>
public sealed class ButtonScaling : Component, IPointerEnterHandler, IPointerExitHandler
{
    private Vector3 originalScale = Vector3.One;

    public float scaleFactor = 1.1f;

    protected override void Start() => originalScale = Transform.LocalScale;

    public void OnPointerEnter(PointerEventData eventData) => Transform.LocalScale = originalScale * scaleFactor;

    public void OnPointerExit(PointerEventData eventData) => Transform.LocalScale = originalScale;
}
