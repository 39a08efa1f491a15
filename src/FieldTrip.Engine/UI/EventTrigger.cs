using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.UI;

/// <summary>Any pointer event of its object, wired to operations (a hover that scales an icon, an exit that hides a panel).</summary>
public sealed class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<EventTriggerEntry> Triggers { get; } = new();

    /// <summary>The entry for an event, made when missing.</summary>
    public EventTriggerEntry Entry(PointerEventType type)
    {
        var e = Triggers.Find(t => t.EventId == type);
        if (e is not null) return e;
        e = new EventTriggerEntry(type);
        Triggers.Add(e);
        return e;
    }

    private void Fire(PointerEventType type, PointerEventData data)
    {
        List<Exception>? errors = null;
        for (var i = 0; i < Triggers.Count; i++)
        {
            if (Triggers[i].EventId != type) continue;
            try { Triggers[i].Callback.Invoke(data); }
            catch (UIEventException e) { (errors ??= new()).AddRange(e.Errors); }
        }
        if (errors is not null) throw new UIEventException(errors);
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(PointerEventType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(PointerEventType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Fire(PointerEventType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(PointerEventType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(PointerEventType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Fire(PointerEventType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(PointerEventType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(PointerEventType.EndDrag, eventData);
    public void OnDrop(PointerEventData eventData) => Fire(PointerEventType.Drop, eventData);
}
