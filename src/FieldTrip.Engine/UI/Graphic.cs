using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A drawn UI element. <see cref="Color"/> is what components set; a selectable's colour tint is
/// kept apart in <see cref="TintColor"/> so that it never overwrites the authored colour.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer's ray can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour tint of a selectable using this element as its target graphic.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour the Desktop draws: colour x tint, alpha x the inherited canvas-group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * TintColor;
            return c with { A = c.A * CanvasGroup.Evaluate(GameObject).Alpha };
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Whether a point in this element's local space counts as on it.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    public void SetNativeSize()
    {
        if (NativeSize is { } size) RectTransform.SetNativeSize(size);
    }

    protected virtual Vector2? NativeSize => null;
}
