using FieldTrip.Engine.Events;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A control that the pointer highlights, presses and selects, tinting its target graphic with
/// the colour of its state. It is interactable only while its own switch and every canvas group
/// above allow it. Every selectable is a keyboard focus target (<see cref="FocusNavigator"/>):
/// Enter or Space on it is a click at its place.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler, IFocusTarget
{
    private bool _interactable = true;
    private bool _pointerInside, _pointerDown, _selected;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsInteractable() => _interactable && (GameObject is null || CanvasGroup.Evaluate(GameObject).Interactable);

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        _pointerDown = _pointerInside = _selected = false;
        ApplyTint();
    }

    /// <summary>Re-tints after a change the control cannot see (a canvas group switched).</summary>
    public void ApplyTint()
    {
        if (TargetGraphic is { } g) g.TintColor = Colors.For(CurrentState);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; ApplyTint(); }

    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        _pointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        _pointerDown = false;
        ApplyTint();
    }

    public virtual void OnSelect() { _selected = true; ApplyTint(); }

    public virtual void OnDeselect() { _selected = false; ApplyTint(); }

    /// <summary>
    /// Focus lands only where a click could: the control is active and interactable, has a size, its
    /// graphic is shown and a raycast target, no canvas group above hides it or stops raycasts, and it is not
    /// under a full-screen movie.
    /// </summary>
    public virtual bool CanFocus
    {
        get
        {
            if (!IsActiveAndEnabled || !IsInteractable()) return false;
            // Scaled to nothing (a checklist's button until the list is complete): nothing to click.
            var scale = Transform.LossyScale;
            if (scale.X == 0 || scale.Y == 0) return false;
            var graphic = TargetGraphic ?? GetComponent<Graphic>();
            if (graphic is not { IsActiveAndEnabled: true, RaycastTarget: true }) return false;
            var (alpha, _, blocks) = CanvasGroup.Evaluate(graphic.GameObject);
            if (!blocks || alpha <= 0f) return false;
            if (graphic.Canvas is not { IsActiveAndEnabled: true } canvas) return false;
            return canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay || !EventSystem.For(Host).IsScreenCovered;
        }
    }

    public RectTransform? FocusRect => (TargetGraphic ?? GetComponent<Graphic>())?.RectTransform ?? GetComponent<RectTransform>();

    public virtual bool WantsKey(Key key) => false;

    /// <summary>A click from the keyboard: down, up and click at the control.</summary>
    public virtual void Submit() => EventSystem.For(Host).Click(GameObject);

    /// <summary>Selects this control in the event system.</summary>
    public void Select() => EventSystem.For(Host).SetSelectedGameObject(GameObject);
}
