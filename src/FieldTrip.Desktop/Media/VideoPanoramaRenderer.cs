using System.Numerics;
using FieldTrip.Desktop.Rendering;
using Raylib_cs;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// A 360° movie as the photosphere: the full-screen pass of <see cref="ShaderPassPanoramaRenderer"/>
/// reading the movie's three planes and turning them into colour on the way. A movie frame changes
/// thirty times a second, so there is no cube map or mip chain to build for it.
/// </summary>
public sealed class VideoPanoramaRenderer : IDisposable
{
    private const string Fragment = ViewRayUniforms.Glsl + """
        uniform sampler2D texture0;
        uniform sampler2D planeU;
        uniform sampler2D planeV;
        uniform vec4 coeffs;
        out vec4 finalColor;
        void main() {
            vec2 uv = equirectUv(normalize(viewRay()));
            float y = (texture(texture0, uv).r - 16.0 / 255.0) * (255.0 / 219.0);
            float u = (texture(planeU, uv).r - 128.0 / 255.0) * (255.0 / 224.0);
            float v = (texture(planeV, uv).r - 128.0 / 255.0) * (255.0 / 224.0);
            vec3 rgb = vec3(y + coeffs.x * v, y + coeffs.y * u + coeffs.z * v, y + coeffs.w * u);
            finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _u, _v, _coeffs;
    private readonly ViewRayUniforms _ray;

    public VideoPanoramaRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderPassPanoramaRenderer.Vertex, Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The 360° movie shader did not compile.");
        _u = Raylib.GetShaderLocation(_shader, "planeU");
        _v = Raylib.GetShaderLocation(_shader, "planeV");
        _coeffs = Raylib.GetShaderLocation(_shader, "coeffs");
        _ray = new ViewRayUniforms(_shader);
    }

    public void Draw(VideoTexture movie, ViewPose view, int targetWidth, int targetHeight)
    {
        Raylib.SetShaderValue(_shader, _coeffs, movie.Coefficients, ShaderUniformDataType.Vec4);
        _ray.Set(view, targetWidth, targetHeight);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _u, movie.PlaneU);
        Raylib.SetShaderValueTexture(_shader, _v, movie.PlaneV);
        var y = movie.PlaneY;
        Raylib.DrawTexturePro(y, new Rectangle(0, 0, y.Width, y.Height), new Rectangle(0, 0, targetWidth, targetHeight), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
