using System.Numerics;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// The panorama resampled once into a cube map sized to the window, then drawn by a full-screen
/// pass that looks the view ray up in it: no trigonometry per pixel and a smaller texture to walk,
/// at the price of a conversion when the panorama (or the window's size class) changes, spread
/// over the frames after it, which meanwhile look the panorama up straight.
/// </summary>
public sealed class CubeMapPanoramaRenderer : IPanoramaRenderer
{
    private const string Convert = ViewRayUniforms.Glsl + """
        uniform sampler2D texture0;
        uniform int face;
        uniform float faceSize;
        uniform float lod;
        out vec4 finalColor;
        void main() {
            vec2 st = gl_FragCoord.xy / faceSize * 2.0 - 1.0;
            float sc = st.x, tc = st.y;
            vec3 d;
            // The inverse of GL's cube face selection, so that texture(cube, d) finds this texel again.
            if (face == 0) d = vec3(1.0, -tc, -sc);
            else if (face == 1) d = vec3(-1.0, -tc, sc);
            else if (face == 2) d = vec3(sc, 1.0, tc);
            else if (face == 3) d = vec3(sc, -1.0, -tc);
            else if (face == 4) d = vec3(sc, -tc, 1.0);
            else d = vec3(-sc, -tc, -1.0);
            finalColor = vec4(textureLod(texture0, equirectUv(normalize(d)), lod).rgb, 1.0);
        }
        """;

    private const string Draw3 = ViewRayUniforms.Glsl + """
        uniform samplerCube cube;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(texture(cube, viewRay()).rgb, 1.0);
        }
        """;

    private const string Straight = ViewRayUniforms.Glsl + """
        uniform sampler2D texture0;
        uniform float lod;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(textureLod(texture0, equirectUv(normalize(viewRay())), lod).rgb, 1.0);
        }
        """;

    private readonly Shader _convert, _draw, _straight;
    private readonly int _faceLoc, _faceSizeLoc, _lodLoc, _cubeLoc, _straightLodLoc;
    private readonly ViewRayUniforms _ray, _straightRay;
    private readonly SphereMeshPanoramaRenderer _tiled = new();
    private PanoramaTexture? _buildingFor;
    private int _faceSize, _facesBuilt, _cubeSize;
    private double _converting;
    private uint _cube;

    public CubeMapPanoramaRenderer()
    {
        _convert = Raylib.LoadShaderFromMemory(ShaderPassPanoramaRenderer.Vertex, Convert);
        _draw = Raylib.LoadShaderFromMemory(ShaderPassPanoramaRenderer.Vertex, Draw3);
        _straight = Raylib.LoadShaderFromMemory(ShaderPassPanoramaRenderer.Vertex, Straight);
        if (!Raylib.IsShaderValid(_convert) || !Raylib.IsShaderValid(_draw) || !Raylib.IsShaderValid(_straight)) throw new InvalidOperationException("The cube map shaders did not compile.");
        _faceLoc = Raylib.GetShaderLocation(_convert, "face");
        _faceSizeLoc = Raylib.GetShaderLocation(_convert, "faceSize");
        _lodLoc = Raylib.GetShaderLocation(_convert, "lod");
        _cubeLoc = Raylib.GetShaderLocation(_draw, "cube");
        _ray = new ViewRayUniforms(_draw);
        _straightRay = new ViewRayUniforms(_straight);
        _straightLodLoc = Raylib.GetShaderLocation(_straight, "lod");
    }

    public string Name => "cube";

    /// <summary>Milliseconds the last whole conversion into the cube map took, its six faces added up.</summary>
    public double ConvertMilliseconds { get; private set; }

    /// <summary>True once <paramref name="panorama"/>'s cube map is whole and drawn from.</summary>
    public bool IsBuiltFor(PanoramaTexture panorama) => ReferenceEquals(panorama, _buildingFor) && _facesBuilt == 6;

    public void Draw(PanoramaTexture panorama, ViewPose view, int targetWidth, int targetHeight)
    {
        if (panorama.Tiles.Count != 1)
        {
            _tiled.Draw(panorama, view, targetWidth, targetHeight);
            return;
        }
        if (!IsBuiltFor(panorama))
        {
            DrawStraight(panorama, view, targetWidth, targetHeight);
            return;
        }

        _ray.Set(view, targetWidth, targetHeight);
        Raylib.SetShaderValue(_draw, _cubeLoc, 1, ShaderUniformDataType.Int);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_draw);
        // Raylib binds only 2D textures for shaders, so the cube goes on unit 1 by hand.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTextureCubemap(_cube);
        Rlgl.ActiveTextureSlot(0);
        Raylib.DrawRectangle(0, 0, targetWidth, targetHeight, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTextureCubemap();
        Rlgl.ActiveTextureSlot(0);
        Raylib.EndShaderMode();
    }

    /// <summary>Until its cube map is whole, a panorama is looked up straight, at the level the cube map would sample.</summary>
    private void DrawStraight(PanoramaTexture panorama, ViewPose view, int targetWidth, int targetHeight)
    {
        var equirect = panorama.Tiles[0].Texture;
        var size = FaceSize(panorama, targetHeight, view.VerticalFovDegrees);
        _straightRay.Set(view, targetWidth, targetHeight);
        Raylib.SetShaderValue(_straight, _straightLodLoc, Lod(equirect, size), ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_straight);
        Raylib.DrawTexturePro(equirect, new Rectangle(0, 0, equirect.Width, equirect.Height),
            new Rectangle(0, 0, targetWidth, targetHeight), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    private static float Lod(Texture2D equirect, int faceSize) => MathF.Max(0f, MathF.Log2(equirect.Width / (4f * faceSize)));

    /// <summary>A face of N texels spans 90°: N = needed width / 4 keeps a texel per pixel mid-screen.</summary>
    private static int FaceSize(PanoramaTexture panorama, int targetHeight, float verticalFovDegrees)
    {
        var needed = (uint)Math.Max(64, PanoramaDecoder.NeededWidth(targetHeight, verticalFovDegrees) / 4);
        return (int)Math.Min(panorama.Tiles[0].Texture.Width / 4, System.Numerics.BitOperations.RoundUpToPowerOf2(needed));
    }

    /// <summary>
    /// One step of the cube map's conversion a frame, so that no frame pays for all of it: the
    /// frame a panorama arrives draws it straight and converts nothing, each frame after converts
    /// one face (about a sixth of the 20-30 ms the whole takes under software GL).
    /// </summary>
    public void Prepare(PanoramaTexture panorama, int targetHeight, float verticalFovDegrees)
    {
        if (panorama.Tiles.Count != 1) return;
        var size = FaceSize(panorama, targetHeight, verticalFovDegrees);
        if (!ReferenceEquals(panorama, _buildingFor) || size != _faceSize)
        {
            _buildingFor = panorama;
            _faceSize = size;
            _facesBuilt = 0;
            _converting = 0;
            return;
        }
        if (_facesBuilt < 6) BuildFace(panorama, size, _facesBuilt++);
    }

    private unsafe void BuildFace(PanoramaTexture panorama, int size, int face)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The cube of the panorama before is written over when it is the same size: no new
        // storage to allocate and fault in.
        if (_cube == 0 || _cubeSize != size)
        {
            if (_cube != 0) Rlgl.UnloadTexture(_cube);
            _cube = Rlgl.LoadTextureCubemap(null, size, PixelFormat.UncompressedR8G8B8A8, 1);
            _cubeSize = size;
        }
        var fbo = Rlgl.LoadFramebuffer();
        var equirect = panorama.Tiles[0].Texture;
        var target = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = _cube, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
        Raylib.SetShaderValue(_convert, _faceSizeLoc, (float)size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_convert, _lodLoc, Lod(equirect, size), ShaderUniformDataType.Float);
        Rlgl.FramebufferAttach(fbo, _cube, FramebufferAttachType.ColorChannel0, (FramebufferAttachTextureType)face, 0);
        Raylib.SetShaderValue(_convert, _faceLoc, face, ShaderUniformDataType.Int);
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_convert);
        Raylib.DrawTexturePro(equirect, new Rectangle(0, 0, equirect.Width, equirect.Height), new Rectangle(0, 0, size, size), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.UnloadFramebuffer(fbo);
        _converting += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (face == 5) ConvertMilliseconds = _converting;
    }

    public void Dispose()
    {
        _tiled.Dispose();
        if (_cube != 0) Rlgl.UnloadTexture(_cube);
        Raylib.UnloadShader(_convert);
        Raylib.UnloadShader(_draw);
        Raylib.UnloadShader(_straight);
    }
}
