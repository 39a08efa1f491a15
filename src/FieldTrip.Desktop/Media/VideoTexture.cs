using System.Numerics;
using Raylib_cs;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// A movie frame on the GPU as three single-channel planes, turned into colour by a fragment
/// shader. Uploading yuv420p is half the bytes of RGBA and leaves the conversion to the GPU, which
/// is what lets a 3840×1920 movie keep up.
/// </summary>
public sealed class VideoTexture : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D planeU;
        uniform sampler2D planeV;
        uniform vec4 coeffs;
        out vec4 finalColor;
        void main() {
            float y = (texture(texture0, fragTexCoord).r - 16.0 / 255.0) * (255.0 / 219.0);
            float u = (texture(planeU, fragTexCoord).r - 128.0 / 255.0) * (255.0 / 224.0);
            float v = (texture(planeV, fragTexCoord).r - 128.0 / 255.0) * (255.0 / 224.0);
            vec3 rgb = vec3(y + coeffs.x * v, y + coeffs.y * u + coeffs.z * v, y + coeffs.w * u);
            finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0) * fragColor;
        }
        """;

    private readonly VideoInfo _info;
    private readonly Texture2D _y, _u, _v;
    private readonly Shader _shader;
    private readonly int _locU, _locV;
    private readonly Vector4 _coeffs;

    /// <param name="wrapAround">For 360° movies: let the left and right edges meet without a seam.</param>
    public VideoTexture(VideoInfo info, bool wrapAround = false)
    {
        _info = info;
        _y = Plane(info.Width, info.Height, wrapAround);
        _u = Plane(info.ChromaWidth, info.ChromaHeight, wrapAround);
        _v = Plane(info.ChromaWidth, info.ChromaHeight, wrapAround);
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _locU = Raylib.GetShaderLocation(_shader, "planeU");
        _locV = Raylib.GetShaderLocation(_shader, "planeV");
        // v's share of red, u's and v's of green, u's of blue; HD movies use BT.709, older ones BT.601.
        var coeffs = _coeffs = info.Bt709 ? new Vector4(1.5748f, -0.1873f, -0.4681f, 1.8556f) : new Vector4(1.402f, -0.3441f, -0.7141f, 1.772f);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "coeffs"), coeffs, ShaderUniformDataType.Vec4);
    }

    public int Width => _info.Width;

    internal Texture2D PlaneY => _y;

    internal Texture2D PlaneU => _u;

    internal Texture2D PlaneV => _v;

    /// <summary>v's share of red, u's and v's of green, u's of blue.</summary>
    internal Vector4 Coefficients => _coeffs;

    public int Height => _info.Height;

    public void Upload(VideoFrame frame)
    {
        Raylib.UpdateTexture(_y, frame.Y(_info));
        Raylib.UpdateTexture(_u, frame.U(_info));
        Raylib.UpdateTexture(_v, frame.V(_info));
    }

    /// <summary>Draws the frame into <paramref name="destination"/> (screen or render-target pixels).</summary>
    public void Draw(Rectangle destination, Color tint)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValueTexture(_shader, _locU, _u);
        Raylib.SetShaderValueTexture(_shader, _locV, _v);
        Raylib.DrawTexturePro(_y, new Rectangle(0, 0, _info.Width, _info.Height), destination, Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
    }

    private static unsafe Texture2D Plane(int width, int height, bool wrapAround)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayscale, 1);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, wrapAround ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_y);
        Raylib.UnloadTexture(_u);
        Raylib.UnloadTexture(_v);
        Raylib.UnloadShader(_shader);
    }
}
