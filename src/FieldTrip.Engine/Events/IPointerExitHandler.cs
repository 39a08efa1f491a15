namespace FieldTrip.Engine.Events;

/// <summary>Told when the pointer's ray leaves this object and everything below it.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
