using System.Numerics;

namespace FieldTrip.Engine.Physics;

/// <summary>An axis-aligned rectangle (rotation about z is not followed).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override (Vector2 Min, Vector2 Max) WorldBox
    {
        get
        {
            var half = Size * WorldScale * 0.5f;
            var c = WorldCenter;
            return (c - half, c + half);
        }
    }
}
