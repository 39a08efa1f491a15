using System.Numerics;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// The photosphere as geometry: a UV sphere around the eye, one patch per panorama tile, drawn with
/// back-face culling on. Unless the sphere is turned inside out it shows nothing from inside.
/// </summary>
public sealed class SphereMeshPanoramaRenderer : IPanoramaRenderer
{
    private readonly bool _insideOut;
    private readonly float _radius;
    private readonly List<(GpuMesh Mesh, Material Material)> _patches = new();
    private PanoramaTexture? _builtFor;

    public SphereMeshPanoramaRenderer(bool insideOut = true, float radius = 50f)
    {
        _insideOut = insideOut;
        _radius = radius;
    }

    public string Name => "mesh";

    public void Draw(PanoramaTexture panorama, ViewPose view, int targetWidth, int targetHeight)
    {
        if (!ReferenceEquals(panorama, _builtFor)) Build(panorama);
        Raylib.BeginMode3D(view.ToCamera());
        var at = GpuMesh.ToGl(view.Position);
        var transform = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at));
        foreach (var (mesh, material) in _patches) Raylib.DrawMesh(mesh.Mesh, material, transform);
        Raylib.EndMode3D();
    }

    private void Build(PanoramaTexture panorama)
    {
        Release();
        foreach (var (texture, tile) in panorama.Tiles)
        {
            // About one segment per 3 degrees keeps the pole pinch and the straight-edge error small.
            var lon = Math.Max(3, (int)MathF.Ceiling(tile.Uv.Width * 128));
            var lat = Math.Max(2, (int)MathF.Ceiling(tile.Uv.Height * 64));
            var data = SphereMeshBuilder.BuildPatch(tile.Uv, _radius, lon, lat);
            if (_insideOut) data.FlipInsideOut();
            var material = Raylib.LoadMaterialDefault();
            Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, texture);
            _patches.Add((GpuMesh.Upload(data), material));
        }
        _builtFor = panorama;
    }

    private unsafe void Release()
    {
        foreach (var (mesh, material) in _patches)
        {
            mesh.Dispose();
            // The texture belongs to the panorama: free only the material's own map array.
            Raylib.MemFree(material.Maps);
        }
        _patches.Clear();
        _builtFor = null;
    }

    public void Dispose() => Release();
}
