using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Interaction;

/// <summary>
/// A pulse of colour and size on a UI element, 2 s a period. It sets its object's scale every
/// frame, so beside a checklist that hides the object it must start disabled (content checks say so).
/// </summary>
public sealed class PulseEffect : Component
{
    public Image? highlightImage;

    private Color transparentColor = new(1, 1, 1, 0.1f);
    private Color highlightedColor = new(1, 0.92f, 0.016f, 1);
    private int currentColor;
    private Color lerpedColor;
    private Vector2 originalSize, magnifiedSize, lerpedSize;

    protected override void Awake()
    {
        if (highlightImage is not null) highlightImage.Color = transparentColor;
        lerpedColor = transparentColor;
        originalSize = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        magnifiedSize = originalSize * 1.5f;
    }

    protected override void Update()
    {
        var p = PingPong((float)Host.Time.GameTime);
        var (fromColor, toColor) = currentColor == 0 ? (transparentColor, highlightedColor) : (highlightedColor, transparentColor);
        var (fromSize, toSize) = currentColor == 0 ? (originalSize, magnifiedSize) : (magnifiedSize, originalSize);
        lerpedColor = new Color(
            fromColor.R + (toColor.R - fromColor.R) * p,
            fromColor.G + (toColor.G - fromColor.G) * p,
            fromColor.B + (toColor.B - fromColor.B) * p,
            fromColor.A + (toColor.A - fromColor.A) * p);
        lerpedSize = fromSize + (toSize - fromSize) * p;
        if (lerpedColor == transparentColor) currentColor = 1;
        if (lerpedColor == highlightedColor) currentColor = 0;
        if (highlightImage is not null) highlightImage.Color = lerpedColor;
        Transform.LocalScale = new Vector3(lerpedSize.X, lerpedSize.Y, 0);
    }

    /// <summary>Rises from 0 to 1 over one second and falls back over the next.</summary>
    internal static float PingPong(float t)
    {
        var r = Math.Clamp(t - MathF.Floor(t / 2) * 2, 0f, 2f);
        return Math.Clamp(1 - MathF.Abs(r - 1), 0f, 1f);
    }
}
