using System.Numerics;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// A triangle mesh in the engine's space (left-handed, y up). Front faces wind clockwise seen from
/// the front, so <c>Cross(b - a, c - a)</c> points out of the face; the GPU upload converts this
/// to GL's right-handed, counter-clockwise convention.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal and a uv.");
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come in threes.", nameof(triangles));
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Triangles { get; }

    public int TriangleCount => Triangles.Length / 3;

    /// <summary>
    /// Turns the mesh inside out: normals point the other way and every triangle winds the other
    /// way, so with back-face culling only its inside is drawn. A photosphere needs both: the
    /// winding decides what culling keeps, the normals what lighting sees.
    /// </summary>
    public void FlipInsideOut()
    {
        for (var i = 0; i < Normals.Length; i++) Normals[i] = -Normals[i];
        for (var t = 0; t < Triangles.Length; t += 3)
            (Triangles[t + 1], Triangles[t + 2]) = (Triangles[t + 2], Triangles[t + 1]);
    }

    /// <summary>The face normal of triangle <paramref name="index"/> by its winding (zero when degenerate).</summary>
    public Vector3 FaceNormal(int index)
    {
        var a = Positions[Triangles[index * 3]];
        var b = Positions[Triangles[index * 3 + 1]];
        var c = Positions[Triangles[index * 3 + 2]];
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() < 1e-20f ? Vector3.Zero : Vector3.Normalize(n);
    }
}
