using System.Numerics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Physics;

/// <summary>
/// A collider shaped by the bounds of its object's mesh. The photosphere and the tablet models
/// are pointed at, never walked on, so their boxes are close enough and far cheaper than triangles.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh whose bounds are used; the object's mesh filter's mesh when not set.</summary>
    public Mesh? SharedMesh { get; set; }

    public override Bounds LocalBounds => (SharedMesh ?? GetComponent<MeshFilter>()?.SharedMesh)?.Bounds ?? new Bounds(Vector3.Zero, Vector3.Zero);

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal) =>
        BoxCollider.BoxCast(LocalBounds, origin, direction, out t, out normal);
}
