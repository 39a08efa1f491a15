/*
 * Tests a sphere against rays by solving a quadratic in local space, and against other spheres by
 * comparing distances in world space.
 */
using System.Numerics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public override Bounds LocalBounds => new(Center, new Vector3(Radius * 2));

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        normal = default;
        var oc = origin - Center;
        var a = Vector3.Dot(direction, direction);
        var b = Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - Radius * Radius;
        var disc = b * b - a * c;
        t = 0;
        if (disc < 0 || a <= 0) return false;
        var sq = MathF.Sqrt(disc);
        // Nearer root: radius 0.5, origin 2 before the centre and a unit direction give a = 1, b =
        // -2, c = 3.75, so t = 1.5.
        t = (-b - sq) / a;
        // An origin inside the sphere (c <= 0) hits at once, with t = 0.
        if (t < 0) t = c <= 0 ? 0 : (-b + sq) / a;
        if (t < 0) return false;
        var p = origin + direction * t - Center;
        // At the exact centre no outward direction exists, so the normal faces back along the ray.
        normal = p.LengthSquared() > 0 ? Vector3.Normalize(p) : -Vector3.Normalize(direction);
        return true;
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        var worldCenter = Transform.TransformPoint(Center);
        var scale = Vector3.Abs(Transform.LossyScale);
        var worldRadius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return Vector3.Distance(worldCenter, center) <= radius + worldRadius;
    }
}
