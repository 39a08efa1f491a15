using System.Numerics;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// The photosphere as one full-screen pass: each pixel turns its view ray into panorama
/// coordinates. Exact at the poles (no mesh pinch) and cheaper than a sphere under software GL.
/// The mip level comes from the texel-per-pixel ratio rather than screen derivatives, which would
/// jump at the seam where the longitude wraps and draw a line there.
/// </summary>
public sealed class ShaderPassPanoramaRenderer : IPanoramaRenderer
{
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main() { fragTexCoord = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = ViewRayUniforms.Glsl + """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float lod;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(textureLod(texture0, equirectUv(normalize(viewRay())), lod).rgb, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _lod;
    private readonly ViewRayUniforms _ray;
    private const int GlTextureMinFilter = 0x2801, GlLinearMipmapNearest = 0x2701;
    private readonly SphereMeshPanoramaRenderer _tiled = new();
    private uint _nearestLevelFor;

    public ShaderPassPanoramaRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The panorama shader did not compile.");
        _ray = new ViewRayUniforms(_shader);
        _lod = Raylib.GetShaderLocation(_shader, "lod");
    }

    public string Name => "pass";

    public void Draw(PanoramaTexture panorama, ViewPose view, int targetWidth, int targetHeight)
    {
        // One sampler per pass; a tiled panorama (wider than the GPU allows) goes on the sphere.
        if (panorama.Tiles.Count != 1)
        {
            _tiled.Draw(panorama, view, targetWidth, targetHeight);
            return;
        }
        var texture = panorama.Tiles[0].Texture;
        var tanHalf = ViewRayUniforms.TanHalfFov(view);
        var texelsPerPixel = texture.Width / (2f * MathF.PI) * (2f * tanHalf / targetHeight);
        // A whole mip level with the nearest-level filter: one bilinear lookup per pixel instead of
        // two, which is most of the cost under software GL, and at most a √2 blur against trilinear.
        var lod = MathF.Round(MathF.Max(0f, MathF.Log2(MathF.Max(texelsPerPixel, 1e-6f))));
        if (_nearestLevelFor != texture.Id)
        {
            Rlgl.TextureParameters(texture.Id, GlTextureMinFilter, GlLinearMipmapNearest);
            _nearestLevelFor = texture.Id;
        }

        _ray.Set(view, targetWidth, targetHeight);
        Raylib.SetShaderValue(_shader, _lod, lod, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(0, 0, targetWidth, targetHeight), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        _tiled.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
