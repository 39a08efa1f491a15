namespace FieldTrip.Engine.Physics;

/// <summary>Told when another 2D shape stops overlapping.</summary>
public interface ITriggerExit2DHandler
{
    void OnTriggerExit2D(Collider2D other);
}
