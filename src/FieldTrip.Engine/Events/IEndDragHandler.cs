namespace FieldTrip.Engine.Events;

/// <summary>Told when the button of a drag that began on this object is released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
