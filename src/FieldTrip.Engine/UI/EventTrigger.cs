using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.UI;

/// <summary>Any pointer event of its object, wired to operations (a hover that scales an icon, an exit that hides a panel).</summary>
public sealed class EventTrigger : Component,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<EventTriggerEntry> Triggers { get; } = new();

    /// <summary>The pointer entered the object: the event a scene file binds hover operations to.</summary>
    public UIEvent PointerEntered { get; } = new();

    /// <summary>The pointer left the object.</summary>
    public UIEvent PointerExited { get; } = new();

    /// <summary>A primary click on the object.</summary>
    public UIEvent PointerClicked { get; } = new();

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

    // The scene's bound event and the entries both run, and a failure in one does not skip the other.
    private void FireBoth(UIEvent bound, PointerEventType type, PointerEventData data)
    {
        List<Exception>? errors = null;
        try { bound.Invoke(); }
        catch (UIEventException e) { (errors ??= new()).AddRange(e.Errors); }
        try { Fire(type, data); }
        catch (UIEventException e) { (errors ??= new()).AddRange(e.Errors); }
        if (errors is not null) throw new UIEventException(errors);
    }

    public void OnPointerEnter(PointerEventData eventData) => FireBoth(PointerEntered, PointerEventType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => FireBoth(PointerExited, PointerEventType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Fire(PointerEventType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(PointerEventType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == Input.MouseButton.Left) FireBoth(PointerClicked, PointerEventType.PointerClick, eventData);
        else Fire(PointerEventType.PointerClick, eventData);
    }
    public void OnBeginDrag(PointerEventData eventData) => Fire(PointerEventType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(PointerEventType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(PointerEventType.EndDrag, eventData);
    public void OnDrop(PointerEventData eventData) => Fire(PointerEventType.Drop, eventData);
}
