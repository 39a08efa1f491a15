using System.Numerics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>A picture (or a plain colour when it has none) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a drop box showing the dropped photo).</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 for the left or bottom end first.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Picture pixels per UI unit in a sliced image's corners: 2 draws a 24-pixel corner 12 units
    /// across, for pictures made at twice the size they are shown.
    /// </summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>UI units a border pixel of the picture takes in a sliced image.</summary>
    public float SliceScale => PixelsPerUnitMultiplier > 0 ? 1f / PixelsPerUnitMultiplier : 1f;

    /// <summary>The nine pieces to draw when this image is sliced and its picture has a border; null otherwise.</summary>
    public NineSlice? Slices => Type == ImageType.Sliced && ActiveSprite is { Border.IsNone: false } s
        ? NineSlice.Of(s, RectTransform.Rect, SliceScale)
        : null;

    /// <summary>Keeps the picture's proportions inside the rectangle (letterboxed; not for a sliced image).</summary>
    public bool PreserveAspect { get; set; }

    protected override Vector2? NativeSize => ActiveSprite is { } s ? new Vector2(s.Width, s.Height) : null;

    /// <summary>Where the picture is drawn in local space, after preserve-aspect.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Type == ImageType.Sliced || ActiveSprite is not { Height: > 0 } s || r.Height <= 0) return r;
            var aspect = s.Aspect;
            var rectAspect = r.Width / r.Height;
            var pivot = RectTransform.Pivot;
            if (aspect > rectAspect)
            {
                var h = r.Width / aspect;
                return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
    }
}
