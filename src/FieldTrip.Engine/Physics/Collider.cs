using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Physics;

/// <summary>
/// A 3D shape that rays and overlap queries find while it is enabled on an active object.
/// Shapes are tested in their object's local space, so rotation and scale are honoured.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Triggers are skipped by ray casts unless a query asks for them.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's box in the object's local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var local = LocalBounds;
            var m = Transform.LocalToWorld;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            var lo = local.Min;
            var hi = local.Max;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Nearest entry point of the ray into the shape within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inverse)) { hit = default; return false; }
        var localOrigin = Vector3.Transform(ray.Origin, inverse);
        var localDirection = Vector3.TransformNormal(ray.Direction, inverse);
        if (!RaycastLocal(localOrigin, localDirection, out var t, out var localNormal)) { hit = default; return false; }
        var point = Vector3.Transform(localOrigin + localDirection * t, m);
        var distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance) { hit = default; return false; }
        // Normals go through the inverse transpose so that non-uniform scale keeps them perpendicular.
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inverse)));
        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }

    /// <summary>The ray in local space (direction not normalised); <paramref name="t"/> in local ray units.</summary>
    protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    /// <summary>Whether the shape touches a world-space sphere.</summary>
    public virtual bool OverlapsSphere(Vector3 center, float radius)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false;
        // Measured in local space, then scaled back by the smallest axis scale: exact for uniform scale.
        var local = Vector3.Transform(center, inverse);
        var scale = Vector3.Abs(Transform.LossyScale);
        var s = MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z));
        var d = MathF.Sqrt(LocalBounds.SqrDistance(local)) * s;
        return d <= radius;
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Host).Register(this);

    protected internal override void OnDisable() => PhysicsWorld.For(Host).Unregister(this);
}
