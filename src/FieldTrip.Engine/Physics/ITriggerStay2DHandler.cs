namespace FieldTrip.Engine.Physics;

/// <summary>Told each frame while another 2D shape keeps overlapping.</summary>
public interface ITriggerStay2DHandler
{
    void OnTriggerStay2D(Collider2D other);
}
