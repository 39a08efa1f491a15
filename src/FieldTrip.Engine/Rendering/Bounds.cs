/*
 * Represents a box by its centre and full size, deriving the corners on each access. The queries
 * compare against those corners and rely on a Size without negative components; Encapsulate merges
 * corners and converts back through FromMinMax.
 */
using System.Numerics;

namespace FieldTrip.Engine.Rendering;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside; start from a
    /// real point instead.
    /// </summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The squared distance from a point to the box (0 inside).</summary>
    public float SqrDistance(Vector3 p)
    {
        // Per axis this is the gap to the nearer face, or 0 between them: for a box from 0 to 2
        // and a point at 5, max(0, -5, 3) is 3.
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(Min - p, p - Max));
        return d.LengthSquared();
    }

    /// <summary>Slab test; <paramref name="distance"/> is the entry distance (0 when the origin is inside).</summary>
    public bool IntersectRay(Vector3 origin, Vector3 direction, out float distance, out int axis, out float sign)
    {
        var min = Min;
        var max = Max;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        axis = 0;
        sign = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to this pair of faces stays between them or misses outright;
                // handling it here also avoids dividing by zero.
                if (o < min[i] || o > max[i]) { distance = 0; return false; }
                continue;
            }
            // Both values count lengths of direction, so they are true distances only when it is a
            // unit vector.
            var t1 = (min[i] - o) / d;
            var t2 = (max[i] - o) / d;
            var s = -1f;
            // Swapping means the ray enters through the max face, whose outward normal is
            // positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) { distance = 0; return false; }
        }
        // The whole box lies behind the origin.
        if (tMax < 0) { distance = 0; return false; }
        distance = MathF.Max(tMin, 0);
        return true;
    }
}
