using FieldTrip.Engine.Logging;
using Raylib_cs;
using EngineMesh = FieldTrip.Engine.Rendering.Mesh;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Engine meshes on the GPU, uploaded again when a mesh's version moves (a component rewrote it,
/// as turning a photosphere inside out does) and freed once no renderer has drawn them for a
/// while, so meshes of unloaded scenes do not pile up.
/// </summary>
public sealed unsafe class GpuMeshCache(EngineLog log) : IDisposable
{
    private const int FramesKeptUnused = 120;

    private sealed class Entry
    {
        public Mesh Mesh;
        public bool Uploaded;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineMesh> _reported = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Counts re-uploads; a steady scene adds none.</summary>
    public int Uploads { get; private set; }

    /// <summary>True when <paramref name="mesh"/> has been uploaded (or refused) at its current version.</summary>
    public bool IsCurrent(EngineMesh mesh) => _entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version;

    /// <summary>The GPU copy of <paramref name="mesh"/>, current with its version; false when it cannot be drawn.</summary>
    public bool TryGet(EngineMesh mesh, out Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries[mesh] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Version != mesh.Version)
        {
            Release(entry);
            entry.Version = mesh.Version;
            var data = GlMeshData.From(mesh, out var problem);
            if (data is null)
            {
                if (_reported.Add(mesh)) log.Error($"Cannot draw the mesh {mesh.Name}: {problem}.");
            }
            else
            {
                entry.Mesh = Upload(data);
                entry.Uploaded = true;
                Uploads++;
            }
        }
        gpu = entry.Mesh;
        return entry.Uploaded;
    }

    /// <summary>Call once a frame after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (mesh, entry) in _entries)
            if (_frame - entry.LastUsed > FramesKeptUnused) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Release(_entries[mesh]);
            _entries.Remove(mesh);
            _reported.Remove(mesh);
        }
    }

    private static Mesh Upload(GlMeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount)
        {
            Vertices = Raylib.New<float>((uint)data.Vertices.Length),
            Normals = Raylib.New<float>((uint)data.Normals.Length),
            TexCoords = Raylib.New<float>((uint)data.TexCoords.Length),
            Indices = Raylib.New<ushort>((uint)data.Indices.Length),
        };
        data.Vertices.AsSpan().CopyTo(new Span<float>(mesh.Vertices, data.Vertices.Length));
        data.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
        data.TexCoords.AsSpan().CopyTo(new Span<float>(mesh.TexCoords, data.TexCoords.Length));
        data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Release(Entry entry)
    {
        if (entry.Uploaded) Raylib.UnloadMesh(entry.Mesh);
        entry.Uploaded = false;
        entry.Mesh = default;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Release(entry);
        _entries.Clear();
    }
}
