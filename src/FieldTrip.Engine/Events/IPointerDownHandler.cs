namespace FieldTrip.Engine.Events;

/// <summary>Told when a button is pressed with the ray on this object (the nearest handler up the hierarchy).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
