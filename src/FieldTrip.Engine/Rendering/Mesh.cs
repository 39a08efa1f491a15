/*
 * Keeps geometry in private arrays that are cloned on the way in and out. Writing vertices also
 * recomputes the bounds. There is at least one sub-mesh, initially empty, and SetTriangles fills
 * only existing ones, so raise SubMeshCount before filling more. Array lengths and index values
 * are not compared with each other; the caller keeps them consistent.
 */
using System.Numerics;

namespace FieldTrip.Engine.Rendering;

/// <summary>
/// Vertices, normals, texture coordinates and one triangle index list per sub-mesh. Reads return
/// copies and writes replace, so a component's change reaches the renderer only through a write,
/// which bumps <see cref="Version"/>; the Desktop re-uploads a mesh whose version moved.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[][] _subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        // Each read copies the whole array, so changing an element of the result does nothing
        // until the array is assigned back; read once before a loop.
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])value.Clone(); RecalculateBounds(); Version++; }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])value.Clone(); Version++; }
    }

    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])value.Clone(); Version++; }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            // A count of 0 or less becomes 1. Shrinking drops the last lists, and growing adds
            // empty ones.
            var n = Math.Max(1, value);
            var old = _subMeshes;
            _subMeshes = new int[n][];
            for (var i = 0; i < n; i++) _subMeshes[i] = i < old.Length ? old[i] : [];
            Version++;
        }
    }

    /// <summary>All sub-meshes' indices, in sub-mesh order.</summary>
    public int[] Triangles
    {
        // Assigning this result back merges the sub-meshes into one, as the setter keeps a single
        // list.
        get => _subMeshes.SelectMany(s => s).ToArray();
        set { _subMeshes = [(int[])value.Clone()]; Version++; }
    }

    public int[] GetTriangles(int subMesh) => (int[])SubMesh(subMesh).Clone();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("A triangle list holds three indices per triangle.", nameof(triangles));
        // Called only for its range check, so a bad index throws before anything is stored or
        // counted.
        SubMesh(subMesh);
        _subMeshes[subMesh] = (int[])triangles.Clone();
        Version++;
    }

    private int[] SubMesh(int index) => index >= 0 && index < _subMeshes.Length
        ? _subMeshes[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"The mesh has {_subMeshes.Length} sub-meshes.");

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        // Starting from a real vertex matters: starting from zero would stretch the box to include
        // the origin.
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Assigning the fields skips the setters, so the copy's Version starts at 0 and its bounds are
    /// taken over, not recomputed.
    /// </summary>
    public Mesh Clone() => new(Name + " (Instance)")
    {
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _subMeshes = _subMeshes.Select(s => (int[])s.Clone()).ToArray(),
        Bounds = Bounds,
    };
}
