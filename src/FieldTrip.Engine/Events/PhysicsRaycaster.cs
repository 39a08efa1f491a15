using FieldTrip.Engine.Physics;

namespace FieldTrip.Engine.Events;

/// <summary>
/// The hit-tester for 3D colliders (one per scene, usually on the camera): the nearest collider
/// along the pointer's ray, triggers excluded.
/// </summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    public int EventMask { get; set; } = LayerMask.DefaultRaycastLayers;

    public float MaxDistance { get; set; } = 1000f;

    public override void Raycast(in PointerQuery query, List<RaycastResult> results)
    {
        if (!PhysicsWorld.For(Host).Raycast(query.Ray, out var hit, MaxDistance, EventMask)) return;
        results.Add(new RaycastResult
        {
            GameObject = hit.GameObject,
            Module = this,
            Distance = hit.Distance,
            WorldPosition = hit.Point,
            WorldNormal = hit.Normal,
            ScreenPosition = query.ScreenPosition,
        });
    }
}
