using System.Numerics;

namespace FieldTrip.Engine.Rendering;

/// <summary>Meshes built from a few numbers, for scenes that cannot carry vertex data.</summary>
public static class Primitives
{
    /// <summary>
    /// A UV sphere facing outwards: normals point away from the centre and triangles wind
    /// clockwise seen from outside, so from inside it shows nothing until it is flipped. u runs
    /// with the heading (0.5 looks along +Z, increasing to the east, +X), v from the bottom up.
    /// </summary>
    public static Mesh UvSphere(float radius = 1f, int segments = 64, int rings = 32)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        // Every photosphere is the same sphere: working it out again woke each station 5–7 ms
        // slower. The mesh takes copies, so a scene that turns its sphere inside out changes
        // only its own.
        var key = (radius, segments, rings);
        var (vertices, normals, uv, triangles) = Spheres.TryGetValue(key, out var kept) ? kept : Sphere(radius, segments, rings);
        // A few sizes are kept (content that asks for many spheres of its own is not a reason to hold them all).
        if (kept.Item1 is null && Spheres.Count < MaxSpheresKept) Spheres.TryAdd(key, (vertices, normals, uv, triangles));
        var mesh = new Mesh("Sphere") { Vertices = vertices, Normals = normals, Uv = uv };
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    private const int MaxSpheresKept = 8;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float Radius, int Segments, int Rings), (Vector3[], Vector3[], Vector2[], int[])> Spheres = new();

    private static (Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles) Sphere(float radius, int segments, int rings)
    {
        var vertices = new Vector3[(segments + 1) * (rings + 1)];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var r = 0; r <= rings; r++)
        {
            var v = (float)r / rings;
            var latitude = (v - 0.5f) * MathF.PI;          // -90° at the bottom, +90° at the top
            for (var s = 0; s <= segments; s++)
            {
                var u = (float)s / segments;
                var heading = (u - 0.5f) * 2f * MathF.PI;   // 0 along +Z, +90° along +X
                var n = new Vector3(MathF.Cos(latitude) * MathF.Sin(heading), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Cos(heading));
                var i = r * (segments + 1) + s;
                normals[i] = n;
                vertices[i] = n * radius;
                uv[i] = new Vector2(u, v);
            }
        }
        var triangles = new int[segments * rings * 6];
        var t = 0;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                // Clockwise seen from outside: the front face in a left-handed space.
                triangles[t++] = a; triangles[t++] = a + 1; triangles[t++] = b;
                triangles[t++] = a + 1; triangles[t++] = b + 1; triangles[t++] = b;
            }
        return (vertices, normals, uv, triangles);
    }

    /// <summary>A unit quad in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh("Quad")
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        };
        mesh.SetTriangles([0, 2, 1, 1, 2, 3], 0);
        return mesh;
    }
}
