using System.Numerics;
using FieldTrip.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Draws mesh renderers as the engine describes them: the mesh of their filter (uploaded when its
/// version moves), their material's texture and colour, their object's place. Back-face culling
/// stays on, so a sphere shows its inside only once it has been turned inside out. The mip level
/// comes from how fast v changes on screen: near a sphere's poles u sweeps the whole texture
/// across a few pixels, and a level picked from both would blur the cap overhead to mush.
/// </summary>
public sealed unsafe class SceneMeshRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private Material _material;
    private readonly Texture2D _white;
    private readonly Shader _shader;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            float height = float(textureSize(texture0, 0).y);
            vec2 dv = vec2(dFdx(fragTexCoord.y), dFdy(fragTexCoord.y)) * height;
            float lod = max(0.0, log2(max(length(dv), 1e-6)));
            finalColor = textureLod(texture0, fragTexCoord, lod) * colDiffuse * fragColor;
        }
        """;

    public SceneMeshRenderer(GpuMeshCache meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        if (Raylib.IsShaderValid(_shader)) _material.Shader = _shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Draws <paramref name="renderer"/>; call inside 3D mode. <paramref name="texture"/> overrides the material's (a video frame).</summary>
    public void Draw(MeshRenderer renderer, Texture2D? texture = null)
    {
        var mesh = renderer.MeshFilter?.SharedMesh;
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu)) return;
        var material = renderer.SharedMaterial;
        var tex = texture ?? (material?.MainTexture is { Length: > 0 } path ? _textures.Get(path).Texture : _white);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        // A movie frame is drawn as it is; the material's colour is what the screen shows without one.
        var colour = texture is null ? material?.Color ?? FieldTrip.Engine.Rendering.Color.White : FieldTrip.Engine.Rendering.Color.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = CanvasPainter.ToRaylib(colour);
        Rlgl.EnableBackfaceCulling();
        Raylib.DrawMesh(gpu, _material, ToGl(renderer.Transform.LocalToWorld));
    }

    /// <summary>An engine object-to-world matrix (row vectors) as the matrix Raylib draws GL-space meshes with.</summary>
    public static Matrix4x4 ToGl(Matrix4x4 localToWorld)
    {
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        return Matrix4x4.Transpose(mirror * localToWorld * mirror);
    }

    public void Dispose()
    {
        if (_material.Maps is null) return;
        // The material's texture is GL's default one and its shader ours: free the map array and the shader.
        Raylib.MemFree(_material.Maps);
        _material = default;
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
    }
}
