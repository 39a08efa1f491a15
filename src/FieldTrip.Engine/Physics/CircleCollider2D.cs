/*
 * Supplies the radius, bounding box and box test that Collider2D.Overlaps uses for circles.
 */
using System.Numerics;

namespace FieldTrip.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal float WorldRadius
    {
        get
        {
            var s = WorldScale;
            // Uneven scale still gives a circle: radius 0.5 at scale (2, 3) becomes 1.5.
            return Radius * MathF.Max(s.X, s.Y);
        }
    }

    public override (Vector2 Min, Vector2 Max) WorldBox
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector2(WorldRadius);
            return (c - r, c + r);
        }
    }

    internal bool OverlapsBox((Vector2 Min, Vector2 Max) box)
    {
        var c = WorldCenter;
        // A centre inside the box clamps to itself, giving distance 0.
        var nearest = Vector2.Clamp(c, box.Min, box.Max);
        return Vector2.Distance(c, nearest) <= WorldRadius;
    }
}
