/*
 * Tests rays against a box in local space, where Collider.Raycast has already moved the ray;
 * MeshCollider reuses BoxCast for its mesh's bounds.
 */
using System.Numerics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds LocalBounds => new(Center, Size);

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal) =>
        BoxCast(LocalBounds, origin, direction, out t, out normal);

    internal static bool BoxCast(Bounds box, Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        normal = default;
        if (!box.IntersectRay(origin, direction, out t, out var axis, out var sign)) return false;
        // The normal stays in local space: axis 1 with sign -1 gives (0, -1, 0).
        normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        return true;
    }
}
