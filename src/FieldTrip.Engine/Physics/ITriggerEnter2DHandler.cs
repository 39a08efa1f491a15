namespace FieldTrip.Engine.Physics;

/// <summary>Told when another 2D shape starts to overlap one of this object's triggers (or the reverse).</summary>
public interface ITriggerEnter2DHandler
{
    void OnTriggerEnter2D(Collider2D other);
}
