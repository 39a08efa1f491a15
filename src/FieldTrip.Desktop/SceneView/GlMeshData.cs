using System.Numerics;
using EngineMesh = FieldTrip.Engine.Rendering.Mesh;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// An engine mesh in the layout GL draws: z mirrored into GL's right-handed space, the texture's
/// v turned so that the engine's bottom-up v meets images stored top row first, and every triangle
/// reordered. Mirroring the world and the camera together leaves the picture on screen as it was,
/// so an engine front face still winds clockwise there, while GL's front faces wind
/// counter-clockwise: swapping two corners makes back-face culling hide what the engine calls a
/// back face, and an unflipped sphere shows nothing from inside.
/// </summary>
public sealed class GlMeshData
{
    private GlMeshData(float[] vertices, float[] normals, float[] texCoords, ushort[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public float[] Vertices { get; }

    public float[] Normals { get; }

    public float[] TexCoords { get; }

    public ushort[] Indices { get; }

    public int VertexCount => Vertices.Length / 3;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The largest mesh one draw call takes here (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Converts <paramref name="mesh"/>; null with a reason when it cannot be drawn.</summary>
    public static GlMeshData? From(EngineMesh mesh, out string? problem)
    {
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var triangles = mesh.Triangles;
        problem = positions.Length == 0 || triangles.Length < 3 ? "it has no triangles"
            : positions.Length > MaxVertices ? $"it has {positions.Length} vertices (at most {MaxVertices})"
            : null;
        if (problem is null)
            foreach (var t in triangles)
                if ((uint)t >= (uint)positions.Length) { problem = $"a triangle names vertex {t} of {positions.Length}"; break; }
        if (problem is not null) return null;

        var n = positions.Length;
        var v = new float[n * 3];
        var nn = new float[n * 3];
        var tc = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            var p = positions[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = -p.Z;
            var q = i < normals.Length ? normals[i] : Vector3.Zero;
            nn[i * 3] = q.X; nn[i * 3 + 1] = q.Y; nn[i * 3 + 2] = -q.Z;
            var w = i < uv.Length ? uv[i] : Vector2.Zero;
            tc[i * 2] = w.X; tc[i * 2 + 1] = 1f - w.Y;
        }
        var indices = new ushort[triangles.Length - triangles.Length % 3];
        for (var t = 0; t < indices.Length; t += 3)
        {
            indices[t] = (ushort)triangles[t];
            indices[t + 1] = (ushort)triangles[t + 2];
            indices[t + 2] = (ushort)triangles[t + 1];
        }
        return new GlMeshData(v, nn, tc, indices);
    }
}
