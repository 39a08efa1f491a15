using System.Numerics;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// The photosphere as geometry: a UV sphere around the eye, one patch per panorama tile, drawn with
/// back-face culling on. Unless the sphere is turned inside out it shows nothing from inside.
/// Near the poles u sweeps the whole texture across a few pixels, so the mip level the GPU would
/// pick from uv derivatives blurs the cap to mush; the level comes from v alone instead.
/// </summary>
public sealed class SphereMeshPanoramaRenderer : IPanoramaRenderer
{
    private readonly bool _insideOut;
    private readonly float _radius;
    private readonly List<(GpuMesh Mesh, Material Material)> _patches = new();
    private PanoramaTexture? _builtFor;
    private Shader _shader;
    private int _texHeightLoc = -1;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float texHeight;
        out vec4 finalColor;
        void main() {
            vec2 dv = vec2(dFdx(fragTexCoord.y), dFdy(fragTexCoord.y)) * texHeight;
            float lod = max(0.0, log2(max(length(dv), 1e-6)));
            finalColor = vec4(textureLod(texture0, fragTexCoord, lod).rgb, 1.0);
        }
        """;

    public SphereMeshPanoramaRenderer(bool insideOut = true, float radius = 50f)
    {
        _insideOut = insideOut;
        _radius = radius;
    }

    public string Name => "mesh";

    public unsafe void Draw(PanoramaTexture panorama, ViewPose view, int targetWidth, int targetHeight)
    {
        if (!ReferenceEquals(panorama, _builtFor)) Build(panorama);
        Raylib.BeginMode3D(view.ToCamera());
        var at = GpuMesh.ToGl(view.Position);
        var transform = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at));
        foreach (var (mesh, material) in _patches)
        {
            // Meshes draw at once rather than in a batch, so the uniform can change between patches.
            float height = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Height;
            Raylib.SetShaderValue(_shader, _texHeightLoc, height, ShaderUniformDataType.Float);
            Raylib.DrawMesh(mesh.Mesh, material, transform);
        }
        Raylib.EndMode3D();
    }

    private void Build(PanoramaTexture panorama)
    {
        Release();
        if (_texHeightLoc < 0)
        {
            _shader = Raylib.LoadShaderFromMemory(ShaderPassPanoramaRenderer.Vertex, Fragment);
            _texHeightLoc = Raylib.GetShaderLocation(_shader, "texHeight");
        }
        foreach (var (texture, tile) in panorama.Tiles)
        {
            // About one segment per 3 degrees keeps the pole pinch and the straight-edge error small.
            var lon = Math.Max(3, (int)MathF.Ceiling(tile.Uv.Width * 128));
            var lat = Math.Max(2, (int)MathF.Ceiling(tile.Uv.Height * 64));
            var data = SphereMeshBuilder.BuildPatch(tile.Uv, _radius, lon, lat);
            if (_insideOut) data.FlipInsideOut();
            var material = Raylib.LoadMaterialDefault();
            material.Shader = _shader;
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

    public void Dispose()
    {
        Release();
        if (_texHeightLoc >= 0) Raylib.UnloadShader(_shader);
        _texHeightLoc = -1;
    }
}
