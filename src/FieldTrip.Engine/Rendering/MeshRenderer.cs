namespace FieldTrip.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material's colour and texture.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshFilter? MeshFilter => GetComponent<MeshFilter>();
}
