using FieldTrip.Engine.Events;

namespace FieldTrip.Engine.UI;

/// <summary>A push button: a primary click while interactable raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler, IButtonInput
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Input.MouseButton.Left) return;
        Press();
    }

    /// <summary>
    /// Clicks the button from code (a keyboard submit, a test), with the same checks as the pointer.
    /// The button is selected first, as a pointer press selects it, so whatever its click runs can
    /// ask the event system which button is being pressed.
    /// </summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Select();
        OnClick.Invoke();
    }
}
