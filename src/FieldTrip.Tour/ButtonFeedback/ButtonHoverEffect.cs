using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>
/// Steps a narration panel on when the pointer enters and again when it leaves. A passing
/// pointer therefore skips a line: place it only where nothing unread can be passed over.
/// </summary>
public sealed class ButtonHoverEffect : Component, IPointerEnterHandler, IPointerExitHandler
{
    public TextLocalizerUI? textLocalizerUI;

    public void OnPointerEnter(PointerEventData eventData) => Advance();

    public void OnPointerExit(PointerEventData eventData) => Advance();

    private void Advance()
    {
        if (textLocalizerUI is { IsDestroyed: false } panel) panel.StartCoroutine(panel.NextButtonClickedWithDelay());
    }
}
