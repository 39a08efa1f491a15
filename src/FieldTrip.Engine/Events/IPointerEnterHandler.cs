namespace FieldTrip.Engine.Events;

/// <summary>Told when the pointer's ray comes onto this object or one below it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
