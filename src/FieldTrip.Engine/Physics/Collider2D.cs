using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Physics;

/// <summary>
/// A flat shape in the world's x-y plane, or, on a world-space canvas, in that canvas's own plane
/// and units: a canvas held in front of a participant who turns keeps its shapes meeting as they
/// are drawn. 2D shapes meet only each other, and only in the same plane; a pair of which one is a
/// trigger raises enter, stay and exit on the components of both objects.
/// </summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>The shape's world-space box in x and y.</summary>
    public abstract (Vector2 Min, Vector2 Max) WorldBox { get; }

    /// <summary>The world-space canvas whose plane the shape lies in; null for the world's x-y plane.</summary>
    internal Transform? Plane
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { RenderMode: RenderMode.WorldSpace }) return t;
            return null;
        }
    }

    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            if (Plane is { } plane) p = plane.InverseTransformPoint(p);
            return new Vector2(p.X, p.Y);
        }
    }

    internal Vector2 WorldScale
    {
        get
        {
            var s = Transform.LossyScale;
            if (Plane is { } plane) s /= plane.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public virtual bool Overlaps(Collider2D other)
    {
        if (Plane != other.Plane) return false;
        if (this is CircleCollider2D a && other is CircleCollider2D b)
            return Vector2.Distance(a.WorldCenter, b.WorldCenter) <= a.WorldRadius + b.WorldRadius;
        if (this is CircleCollider2D circle) return circle.OverlapsBox(other.WorldBox);
        if (other is CircleCollider2D circle2) return circle2.OverlapsBox(WorldBox);
        var (minA, maxA) = WorldBox;
        var (minB, maxB) = other.WorldBox;
        return minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y;
    }

    protected internal override void OnEnable() => PhysicsWorld.For(Host).Register(this);

    protected internal override void OnDisable() => PhysicsWorld.For(Host).Unregister(this);
}
