using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>
/// Grows the image on its object by <see cref="resize2"/> while the pointer is on it (a click
/// undoes it as leaving does), and offers steps of the image and label sizes to bind to controls.
/// Sizes never go below zero, and a label never below one point.
/// </summary>
public sealed class ButtonResize : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public const float TextStep = 15f;

    private bool isResized;

    /// <summary>Growth of the image's width and height.</summary>
    public Vector2 resize2;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (isResized) return;
        Grow(resize2);
        isResized = true;
    }

    public void OnPointerExit(PointerEventData eventData) => Undo();

    public void OnPointerClick(PointerEventData eventData) => Undo();

    public void iconGROW() => Grow(resize2);

    public void iconSHRINK() => Grow(-resize2);

    public void textGROW() => Font(TextStep);

    public void textSHRINK() => Font(-TextStep);

    private void Undo()
    {
        if (!isResized) return;
        Grow(-resize2);
        isResized = false;
    }

    private void Grow(Vector2 by)
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        image.RectTransform.SizeDelta = Vector2.Max(Vector2.Zero, image.RectTransform.SizeDelta + by);
    }

    private void Font(float by)
    {
        var label = GetComponentInChildren<Text>();
        if (label is not null) label.FontSize = Math.Max(1f, label.FontSize + by);
    }
}
