using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// A corner button whose icon (the image on its second child) grows by <see cref="resize2"/> while
/// the pointer is over it. The growth is latched: a click shrinks the icon as leaving does, and the
/// leave after it would otherwise shrink it a second time, so that a few clicks drove the size
/// below zero; here the icon only ever sits at its rest size or grown once.
/// </summary>
public sealed class CornerHUDButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Vector2 resize2 = new(30, 30);

    private Image? iconResponsive;
    private bool _grown;

    protected override void Start()
    {
        iconResponsive = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject.GetComponent<Image>() : null;
        if (iconResponsive is null) Host.Log.Warning($"{GameObject.Path} (CornerHUDButton): no image on its second child; the icon does not respond.");
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (iconResponsive is null || _grown) return;
        iconResponsive.RectTransform.SizeDelta += resize2;
        _grown = true;
    }

    public void OnPointerExit(PointerEventData eventData) => Shrink();

    public void OnPointerClick(PointerEventData eventData) => Shrink();

    private void Shrink()
    {
        if (iconResponsive is null || !_grown) return;
        iconResponsive.RectTransform.SizeDelta = Vector2.Max(Vector2.Zero, iconResponsive.RectTransform.SizeDelta - resize2);
        _grown = false;
    }
}
