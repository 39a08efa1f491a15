namespace FieldTrip.Engine.Events;

/// <summary>Told on each move of a drag that began on this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
