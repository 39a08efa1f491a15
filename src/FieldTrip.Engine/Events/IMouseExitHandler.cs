namespace FieldTrip.Engine.Events;

/// <summary>Told when the mouse leaves this object's collider.</summary>
public interface IMouseExitHandler
{
    void OnMouseExit();
}
