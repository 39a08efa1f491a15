/*
 * Carries a hit's world-space point, normal and distance from Collider.Raycast to the callers of
 * PhysicsWorld's ray queries.
 */
using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
