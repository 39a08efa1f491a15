namespace FieldTrip.Engine.Events;

/// <summary>Told when the mouse comes over this object's collider.</summary>
public interface IMouseEnterHandler
{
    void OnMouseEnter();
}
