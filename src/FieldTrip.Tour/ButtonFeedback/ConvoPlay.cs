/*
 * Keeps a sound icon's two pictures in step with the pointer: each pointer handler first forwards
 * its event to the balloon's object, then changes the images. The on/off state lives only in the
 * images' Enabled flags.
 */
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.ButtonFeedback;

/// <summary>
/// A sound icon on a conversation balloon: passes the pointer on to the balloon, turns gold
/// under the pointer, and swaps between its sound-on and sound-off pictures on each click.
/// </summary>
public sealed class ConvoPlay : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Button? convoBalloon;

    public Image? soundON;

    public Image? soundOFF;

    protected override void Start()
    {
        // Leaves one picture enabled, the state from which the click handler's swap starts.
        if (soundON is not null) soundON.Enabled = true;
        if (soundOFF is not null) soundOFF.Enabled = false;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        eventData.ForwardTo(convoBalloon?.GameObject, PointerEventType.PointerEnter);
        // Tints the hidden picture too, so a click under the pointer reveals one already gold.
        if (soundON is not null) soundON.Color = FeedbackColors.Gold;
        if (soundOFF is not null) soundOFF.Color = FeedbackColors.Gold;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        eventData.ForwardTo(convoBalloon?.GameObject, PointerEventType.PointerExit);
        // Start sets no colour, so this brown first appears after the pointer leaves once.
        if (soundOFF is not null) soundOFF.Color = FeedbackColors.DarkBrown;
        if (soundON is not null) soundON.Color = FeedbackColors.DarkBrown;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        eventData.ForwardTo(convoBalloon?.GameObject, PointerEventType.PointerClick);
        // The else matters: this branch enables soundOFF, so a separate second test would swap
        // straight back.
        if (soundON is { Enabled: true })
        {
            soundON.Enabled = false;
            if (soundOFF is not null) soundOFF.Enabled = true;
        }
        else if (soundOFF is { Enabled: true })
        {
            if (soundON is not null) soundON.Enabled = true;
            soundOFF.Enabled = false;
        }
    }
}
