using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Grows its picture while the pointer is on it: the sprite's drawn size by <see cref="resizeDELTA"/>
/// as the mouse comes over its collider, the UI image's size by <see cref="rescaleDELTA"/> on each
/// <see cref="ImageGrow"/>, and back on leaving or <see cref="ImageShrink"/>. The steps are relative,
/// so a shrink without its grow (the pointer already there at the start, a shrink bound twice)
/// would take the picture to nothing and below: neither ever shrinks past the size it started with.
/// </summary>
public sealed class Telescoping : Component, IMouseEnterHandler, IMouseExitHandler
{
    public float resizeDELTA = 1f;
    public float rescaleDELTA = 20f;

    private SpriteRenderer? spriteORE;
    private Image? imageUI;
    private Vector2 spriteStart;
    private Vector2 imageStart;

    protected override void Start()
    {
        imageUI = GetComponent<Image>();
        spriteORE = GetComponent<SpriteRenderer>();
        if (spriteORE is not null) spriteStart = spriteORE.DrawnSize;
        if (imageUI is not null) imageStart = imageUI.RectTransform.SizeDelta;
    }

    public void OnMouseEnter() => ResizeSprite(resizeDELTA);

    public void OnMouseExit() => ResizeSprite(-resizeDELTA);

    public void ImageGrow() => ResizeImage(rescaleDELTA);

    public void ImageShrink() => ResizeImage(-rescaleDELTA);

    private void ResizeSprite(float delta)
    {
        if (spriteORE is null) return;
        spriteORE.Size = Vector2.Max(spriteORE.DrawnSize + new Vector2(delta), spriteStart);
    }

    private void ResizeImage(float delta)
    {
        if (imageUI is null) return;
        var rect = imageUI.RectTransform;
        rect.SizeDelta = Vector2.Max(rect.SizeDelta + new Vector2(delta), imageStart);
    }
}
