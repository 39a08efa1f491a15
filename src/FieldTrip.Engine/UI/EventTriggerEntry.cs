using FieldTrip.Engine.Events;

namespace FieldTrip.Engine.UI;

/// <summary>One pointer event of an event trigger and the operations it calls.</summary>
public sealed class EventTriggerEntry(PointerEventType eventId)
{
    public PointerEventType EventId { get; } = eventId;

    public UIEvent<PointerEventData> Callback { get; } = new();
}
