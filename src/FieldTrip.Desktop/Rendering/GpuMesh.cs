using System.Numerics;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>A <see cref="MeshData"/> on the GPU.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _disposed;

    private GpuMesh(Mesh mesh) => _mesh = mesh;

    public Mesh Mesh => _mesh;

    /// <summary>
    /// Uploads the mesh, mirroring z into GL's right-handed space. The mirror also reverses how
    /// triangles wind on screen, so each triangle is reordered to keep engine front faces in front.
    /// </summary>
    public static GpuMesh Upload(MeshData data)
    {
        if (data.Positions.Length > ushort.MaxValue) throw new ArgumentException("A mesh here holds at most 65535 vertices; cut it into patches.");
        var n = data.Positions.Length;
        var mesh = new Mesh(n, data.TriangleCount)
        {
            Vertices = Raylib.New<float>((uint)(n * 3)),
            Normals = Raylib.New<float>((uint)(n * 3)),
            TexCoords = Raylib.New<float>((uint)(n * 2)),
            Indices = Raylib.New<ushort>((uint)data.Triangles.Length),
        };
        for (var i = 0; i < n; i++)
        {
            var p = data.Positions[i];
            var q = data.Normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = -p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = -q.Z;
            mesh.TexCoords[i * 2] = data.Uvs[i].X; mesh.TexCoords[i * 2 + 1] = data.Uvs[i].Y;
        }
        for (var t = 0; t < data.Triangles.Length; t += 3)
        {
            mesh.Indices[t] = (ushort)data.Triangles[t];
            mesh.Indices[t + 1] = (ushort)data.Triangles[t + 2];
            mesh.Indices[t + 2] = (ushort)data.Triangles[t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh);
    }

    /// <summary>Engine-space point to GL space.</summary>
    public static Vector3 ToGl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadMesh(_mesh);
    }
}
