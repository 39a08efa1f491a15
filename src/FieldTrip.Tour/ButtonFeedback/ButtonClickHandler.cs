using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Tour.Localization;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>Steps a narration panel on when its object is clicked.</summary>
public sealed class ButtonClickHandler : Component, IPointerClickHandler
{
    public TextLocalizerUI? textLocalizerUI;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (textLocalizerUI is { IsDestroyed: false } panel) panel.StartCoroutine(panel.NextButtonClickedWithDelay());
    }
}
