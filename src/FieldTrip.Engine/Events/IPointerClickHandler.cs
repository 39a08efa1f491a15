namespace FieldTrip.Engine.Events;

/// <summary>Told when a press and its release both land on this handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
