namespace FieldTrip.Engine.Events;

/// <summary>Told when the button that pressed this object is released, wherever the ray is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
