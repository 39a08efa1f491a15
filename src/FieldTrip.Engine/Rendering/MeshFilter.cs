using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Rendering;

/// <summary>Holds an object's mesh. <see cref="Mesh"/> gives the object its own copy on first use.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _instance;
    private Mesh? _shared;

    /// <summary>The mesh possibly shared with other objects.</summary>
    public Mesh? SharedMesh
    {
        get => _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>This object's own mesh instance: a copy of the shared one made the first time it is asked for.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_instance is null && _shared is not null)
            {
                _instance = _shared.Clone();
                _shared = _instance;
            }
            return _instance;
        }
        set { _instance = value; _shared = value; }
    }
}
