namespace FieldTrip.Engine.Events;

/// <summary>Told when a drag ends with the ray on this object (the nearest handler up the hierarchy).</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
