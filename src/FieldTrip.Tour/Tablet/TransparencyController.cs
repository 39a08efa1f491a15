using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Fades its canvas in while the pointer is on it and back to faint when it leaves. The step is a
/// share of the way per frame, not per second, so the fade is quicker at a higher frame rate (at
/// 60 frames a second it is most of the way in about half a second).
/// Once within half an 8-bit step of its end it takes the rest at once. Keyboard focus on one of its
/// controls counts as the pointer being on it, so a participant without a mouse sees it whole.
/// </summary>
public sealed class TransparencyController : Component, IPointerEnterHandler, IPointerExitHandler
{
    private const float Faint = 0.3f;

    private CanvasGroup? canvas;
    private bool ReticleEntered;

    /// <summary>Whether the pointer (or the keyboard focus) is on the canvas now.</summary>
    public bool IsEntered => ReticleEntered || FocusInside();

    protected override void Start()
    {
        canvas = GetComponent<CanvasGroup>();
        if (canvas is null)
        {
            Host.Log.Warning($"TransparencyController on {GameObject.Path}: no canvas group on the object, nothing fades.");
            return;
        }
        canvas.Alpha = Faint;
    }

    protected override void Update()
    {
        if (canvas is null) return;
        var on = IsEntered;
        var target = on ? 1f : Faint;
        var rate = on ? 0.075f : 0.05f;
        // The last step is taken whole once it is under half an 8-bit step: the fade never quite
        // arrives otherwise, and a canvas changing every frame is painted again every frame.
        var next = canvas.Alpha + (target - canvas.Alpha) * rate;
        canvas.Alpha = MathF.Abs(target - next) < 0.002f ? target : next;
    }

    public void OnPointerEnter(PointerEventData eventData) => ReticleEntered = true;

    public void OnPointerExit(PointerEventData eventData) => ReticleEntered = false;

    private bool FocusInside() =>
        EventSystem.For(Host).Focus.Current?.GameObject is { } focused && focused.Transform.IsChildOf(Transform);
}
