namespace FieldTrip.Engine.Events;

/// <summary>Told each frame while the mouse is over this object's collider.</summary>
public interface IMouseOverHandler
{
    void OnMouseOver();
}
