using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Rendering;

/// <summary>
/// Gives its object a built mesh and a textured material when it wakes, so a scene file can say
/// "a sphere with this panorama" in two lines. Runs before any Start, so components that change
/// the mesh at start (flipping it inside out) find it there.
/// </summary>
public sealed class PrimitiveMesh : Component
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Sphere;

    public float Radius { get; set; } = 1f;

    public int Segments { get; set; } = 96;

    public int Rings { get; set; } = 48;

    /// <summary>Image file for the material, relative to the content folder.</summary>
    [Resources.AssetPath(Resources.AssetFolder.Content, "picture")]
    public string? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    protected internal override void Awake()
    {
        var filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        filter.SharedMesh = Shape == PrimitiveShape.Sphere ? Primitives.UvSphere(Radius, Segments, Rings) : Primitives.Quad();
        var renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.Material.MainTexture = Texture;
        renderer.Material.Color = Color;
    }
}
