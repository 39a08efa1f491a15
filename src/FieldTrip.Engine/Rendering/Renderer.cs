using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Rendering;

/// <summary>Something the Desktop draws for an object: its material and its place in the draw order.</summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;
    private string _sortingLayer = SortingLayers.Default;

    /// <summary>The material possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first use, so a colour change stays local.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = _shared?.Clone() ?? new Material();
                _ownsMaterial = true;
            }
            return _shared!;
        }
        set { _shared = value; _ownsMaterial = true; }
    }

    /// <summary>A name among <see cref="SortingLayers"/>; an unknown name falls back to "Default".</summary>
    public string SortingLayerName
    {
        get => _sortingLayer;
        set => _sortingLayer = SortingLayers.IndexOf(value) >= 0 ? value : SortingLayers.Default;
    }

    public int SortingLayerIndex => Math.Max(0, SortingLayers.IndexOf(_sortingLayer));

    public int SortingOrder { get; set; }

    /// <summary>Whether the object is drawn this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}
