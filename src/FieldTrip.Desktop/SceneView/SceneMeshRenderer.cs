using System.Numerics;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Draws mesh renderers as the engine describes them: the mesh of their filter (uploaded when its
/// version moves), their material's texture and colour, their object's place. Back-face culling
/// stays on, so a sphere shows its inside only once it has been turned inside out. The mip level
/// comes from how fast v changes on screen: near a sphere's poles u sweeps the whole texture
/// across a few pixels, and a level picked from both would blur the cap overhead to mush. A
/// sphere round the eye (the photosphere) needs no work per pixel for that: its v runs with the
/// latitude, one texture height per half turn, so the level is the same wherever it is looked at
/// and is worked out once a draw; under software GL the per-pixel level cost the station frame
/// about a tenth.
/// </summary>
public sealed unsafe class SceneMeshRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private Material _material;
    private readonly Texture2D _white;
    private readonly Shader _shader;
    private readonly Shader _sphereShader;
    private readonly int _sphereLevel;

    // The panorama's level as a uniform: how many texels of v one pixel spans, in the view's middle.
    private const string SphereFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float level;
        out vec4 finalColor;
        void main() {
            finalColor = textureLod(texture0, fragTexCoord, level) * colDiffuse * fragColor;
        }
        """;

    /// <summary>The eye this frame is drawn from: a sphere round it gets its level from here.</summary>
    public (Vector3 Position, float FieldOfView, int ScreenHeight) Eye { get; set; }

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
        _sphereShader = Raylib.LoadShaderFromMemory(null, SphereFragment);
        _sphereLevel = Raylib.IsShaderValid(_sphereShader) ? Raylib.GetShaderLocation(_sphereShader, "level") : -1;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Draws <paramref name="renderer"/>; call inside 3D mode. <paramref name="texture"/> overrides
    /// the material's (a video frame). <paramref name="behindEverything"/> draws it with no depth
    /// test and no depth written: a photosphere drawn first, nothing of the scene beyond it.
    /// </summary>
    public void Draw(MeshRenderer renderer, Texture2D? texture = null, bool behindEverything = false)
    {
        var mesh = renderer.MeshFilter?.SharedMesh;
        if (mesh is null || !_meshes.TryGet(mesh, out var gpu)) return;
        var material = renderer.SharedMaterial;
        var tex = TextureOf(renderer, texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        // A movie frame is drawn as it is; the material's colour is what the screen shows without one.
        var colour = texture is null ? material?.Color ?? FieldTrip.Engine.Rendering.Color.White : FieldTrip.Engine.Rendering.Color.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = CanvasPainter.ToRaylib(colour);
        Rlgl.EnableBackfaceCulling();
        var shader = _material.Shader;
        if (_sphereLevel >= 0 && SphereLevel(renderer, tex.Height, Eye) is { } level)
        {
            Raylib.SetShaderValue(_sphereShader, _sphereLevel, level, ShaderUniformDataType.Float);
            _material.Shader = _sphereShader;
        }
        DrawMesh(gpu, ToGl(renderer.Transform.LocalToWorld), behindEverything);
        _material.Shader = shader;
    }

    private void DrawMesh(Raylib_cs.Mesh gpu, Matrix4x4 transform, bool behindEverything)
    {
        if (!behindEverything)
        {
            Raylib.DrawMesh(gpu, _material, transform);
            return;
        }
        // Nothing stands beyond it: a depth test and write would be work on every pixel of the window, for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(gpu, _material, transform);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// Draws a small sphere with a compressed, mipmapped picture the way a photosphere is drawn
    /// (behind everything), into each of <paramref name="framebuffers"/>, and leaves the window's
    /// bound. Software GL makes the code for each way of drawing the first time it is asked, 20–40
    /// ms for the photosphere's; called before the first frame, the first scene does not pay it.
    /// </summary>
    public void WarmPhotosphere(ReadOnlySpan<uint> framebuffers)
    {
        if (_sphereLevel < 0) return;
        var mesh = Raylib.GenMeshSphere(1f, 8, 8);
        const int width = 16, height = 8, levels = 5;
        var texture = new Texture2D { Id = GlTextures.CreateEmptyDxt1(width, height, levels), Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.CompressedDxt1Rgb };
        TextureCache.Configure(texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        var shader = _material.Shader;
        _material.Shader = _sphereShader;
        Raylib.SetShaderValue(_sphereShader, _sphereLevel, 0f, ShaderUniformDataType.Float);
        var camera = new Camera3D(new Vector3(0, 0, -3), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        foreach (var framebuffer in framebuffers)
        {
            Rlgl.EnableFramebuffer(framebuffer);
            Raylib.BeginMode3D(camera);
            DrawMesh(mesh, Matrix4x4.Identity, behindEverything: true);
            Raylib.EndMode3D();
        }
        Rlgl.DisableFramebuffer();
        _material.Shader = shader;
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadTexture(texture);
    }

    /// <summary>The texture <paramref name="renderer"/> is drawn with: <paramref name="video"/> when given, else its material's picture, else white.</summary>
    public Texture2D TextureOf(MeshRenderer renderer, Texture2D? video = null) =>
        video ?? (renderer.SharedMaterial?.MainTexture is { Length: > 0 } path ? _textures.Get(path).Texture : _white);

    /// <summary>
    /// The radius in the world of a primitive sphere with <paramref name="eye"/> at its centre
    /// (within a twentieth of its radius), a photosphere; null for anything else.
    /// </summary>
    public static float? RadiusRoundEye(MeshRenderer renderer, Vector3 eye)
    {
        if (renderer.GetComponent<PrimitiveMesh>() is not { Shape: PrimitiveShape.Sphere } sphere) return null;
        var m = renderer.Transform.LocalToWorld;
        var scale = LargestScale(m);
        var radius = sphere.Radius * scale;
        return Vector3.Distance(eye, m.Translation) <= radius / 20 ? radius : null;
    }

    /// <summary>
    /// The mip level for a primitive sphere with the eye at its centre (within a twentieth of its
    /// radius): latitude changes by one radian per radian of view everywhere on it, and a pixel in
    /// the middle of the view spans 2 tan(fov / 2) / height radians; off the middle pixels span a
    /// little less. Null for anything else.
    /// </summary>
    public static float? SphereLevel(MeshRenderer renderer, int textureHeight, (Vector3 Position, float FieldOfView, int ScreenHeight) view)
    {
        var (eye, fov, height) = view;
        if (height <= 0 || textureHeight <= 0 || RadiusRoundEye(renderer, eye) is null) return null;
        var texelsPerPixel = textureHeight / MathF.PI * 2f * MathF.Tan(fov * MathF.PI / 360f) / height;
        var level = MathF.Max(0f, MathF.Log2(texelsPerPixel));
        // Within a quarter of a whole level (at most 1.19 texels a pixel) the whole one is drawn:
        // a blend of two levels takes software GL twice the lookups for a softening nobody sees,
        // and a panorama decoded for the window is a little over a texel a pixel in the middle.
        return level - MathF.Floor(level) < 0.25f ? MathF.Floor(level) : level;
    }

    /// <summary>The largest scale of an object-to-world matrix, along any of its axes.</summary>
    public static float LargestScale(Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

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
        if (Raylib.IsShaderValid(_sphereShader)) Raylib.UnloadShader(_sphereShader);
    }
}
