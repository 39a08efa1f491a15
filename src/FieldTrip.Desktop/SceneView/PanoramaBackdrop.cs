using System.Numerics;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Engine.Rendering;
using Raylib_cs;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// The photosphere behind everything. A sphere round the eye is drawn before the rest of the
/// scene, with no depth test and no depth written, when everything else stands well inside it;
/// and while the eye and the sphere stay as they were, what it drew is kept in a picture of the
/// window's size and copied in again instead of drawing it. Under software GL the sphere is half
/// a station's frame (every pixel of the window filters compressed texels); the copy is a small
/// part of that. A frame that changes a panel, a tooltip or a movie on a screen while the view
/// stands still pays for those and not for the panorama; a turning view draws it as before.
/// </summary>
public sealed class PanoramaBackdrop : IDisposable
{
    // Anything of the scene this far out (of the sphere's radius) or further keeps the old way of
    // drawing: in order, with depth, so that the sphere still hides what stands beyond it.
    private const float InsideShare = 0.8f;

    private readonly List<MeshRenderer> _spheres = new();
    // The spheres as this frame draws them, as the last frame did, and as the kept picture has them.
    private readonly List<SphereState> _state = new(), _lastState = new(), _keptState = new();
    private View _view, _keptView;
    private bool _kept;
    private RenderTexture2D _picture;

    /// <summary>The spheres drawn as the backdrop this frame; the scene's own drawing leaves them out.</summary>
    public IReadOnlyList<MeshRenderer> Spheres => _spheres;

    /// <summary>Frames whose backdrop was the kept picture, copied in.</summary>
    public int Copied { get; private set; }

    /// <summary>Frames whose backdrop was drawn, straight or into the picture kept for the next.</summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// Draws the backdrop of this frame into framebuffer <paramref name="target"/> (0: the window)
    /// of <paramref name="width"/> × <paramref name="height"/>; call outside 3D mode, with the
    /// clip planes and the mesh renderer's eye set for the frame. <paramref name="keep"/> false
    /// (drawing into a scaled or multisampled target) never keeps a picture. Leaves
    /// <see cref="Spheres"/> empty, and draws nothing, when the scene has no photosphere or
    /// something of it stands out near the sphere or beyond it.
    /// </summary>
    public void Draw(Camera3D camera, Vector3 eye, float fieldOfView, List<MeshRenderer> renderers, Dictionary<MeshRenderer, Texture2D> videos,
        IReadOnlyList<Vector3> others, SceneMeshRenderer meshes, int texturesVersion, uint target, int width, int height, bool keep)
    {
        // A frame with nothing to keep lets the picture go (under software GL it is the process's
        // own memory): a transition movie over the window, a movie on the sphere, a scaled target.
        if (!Choose(eye, renderers, others))
        {
            Release();
            return;
        }
        _state.Clear();
        foreach (var s in _spheres)
        {
            var mesh = s.MeshFilter?.SharedMesh;
            keep &= !videos.ContainsKey(s);
            _state.Add(new SphereState(s, s.Transform.LocalToWorld, meshes.TextureOf(s, videos.TryGetValue(s, out var video) ? video : null).Id,
                s.SharedMaterial?.Color ?? FieldTrip.Engine.Rendering.Color.White, s.SharedMaterial?.Version ?? 0, mesh, mesh?.Version ?? 0));
        }
        if (!keep) Release();
        var view = new View(camera.Position, camera.Target, camera.Up, fieldOfView, Rlgl.GetCullDistanceNear(), Rlgl.GetCullDistanceFar(), width, height, texturesVersion);
        var still = view == _view && Same(_state, _lastState);
        if (keep && _kept && view == _keptView && Same(_state, _keptState))
        {
            Rlgl.DrawRenderBatchActive();
            GlFramebuffers.CopyColour(_picture.Id, target, width, height, bound: target);
            Copied++;
        }
        else if (keep && still && Picture(width, height))
        {
            // The view stood still for a frame: the next ones will likely find it so too.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(_picture.Id);
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            DrawSpheres(camera, videos, meshes);
            Rlgl.EnableFramebuffer(target);
            GlFramebuffers.CopyColour(_picture.Id, target, width, height, bound: target);
            _kept = true;
            _keptView = view;
            _keptState.Clear();
            _keptState.AddRange(_state);
            Drawn++;
        }
        else
        {
            DrawSpheres(camera, videos, meshes);
            Drawn++;
        }
        _view = view;
        _lastState.Clear();
        _lastState.AddRange(_state);
    }

    /// <summary>
    /// Before the first frame: the picture made at the window's size, and the photosphere drawn
    /// into it and into the window and copied, once each, so that software GL has made the code
    /// for those before a frame asks for it (40–60 ms in the first scene's second frame).
    /// </summary>
    public void Warm(SceneMeshRenderer meshes, int width, int height)
    {
        if (!Picture(width, height)) return;
        meshes.WarmPhotosphere([_picture.Id, 0]);
        GlFramebuffers.CopyColour(_picture.Id, 0, width, height, bound: 0);
    }

    /// <summary>Lets the kept picture go (a left scene's, or memory asked back); the next still frame makes it again.</summary>
    public void Release()
    {
        _kept = false;
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
    }

    public void Dispose() => Release();

    // Not SequenceEqual: it would make an enumerator every frame.
    private static bool Same(List<SphereState> a, List<SphereState> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private void DrawSpheres(Camera3D camera, Dictionary<MeshRenderer, Texture2D> videos, SceneMeshRenderer meshes)
    {
        Raylib.BeginMode3D(camera);
        foreach (var s in _spheres) meshes.Draw(s, videos.TryGetValue(s, out var video) ? video : null, behindEverything: true);
        Raylib.EndMode3D();
    }

    /// <summary>The spheres round the eye, when everything else of the scene stands well inside the nearest.</summary>
    private bool Choose(Vector3 eye, List<MeshRenderer> renderers, IReadOnlyList<Vector3> others)
    {
        _spheres.Clear();
        var inside = float.MaxValue;
        foreach (var r in renderers)
            if (SceneMeshRenderer.RadiusRoundEye(r, eye) is { } radius)
            {
                _spheres.Add(r);
                inside = MathF.Min(inside, radius * InsideShare);
            }
        if (_spheres.Count == 0) return false;
        foreach (var r in renderers)
            if (!_spheres.Contains(r) && OutTo(r, eye) >= inside) return Nothing();
        foreach (var position in others)
            if (Vector3.Distance(position, eye) >= inside) return Nothing();
        return true;
    }

    private bool Nothing()
    {
        _spheres.Clear();
        return false;
    }

    /// <summary>How far from the eye a renderer's mesh may reach: its place and its bounds at the largest of its scales.</summary>
    private static float OutTo(MeshRenderer renderer, Vector3 eye)
    {
        var m = renderer.Transform.LocalToWorld;
        var scale = SceneMeshRenderer.LargestScale(m);
        var bounds = renderer.MeshFilter?.SharedMesh?.Bounds ?? default;
        return Vector3.Distance(m.Translation, eye) + (bounds.Center.Length() + bounds.Extents.Length()) * scale;
    }

    /// <summary>The picture at the window's size, made when missing or resized; false when it cannot be made.</summary>
    private bool Picture(int width, int height)
    {
        if (_picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height) return true;
        Release();
        if (width <= 0 || height <= 0) return false;
        // Colour only: the backdrop writes no depth.
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        unsafe
        {
            var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            _picture = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
        }
        if (Rlgl.FramebufferComplete(fbo)) return true;
        Release();
        return false;
    }

    private readonly record struct View(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfView, double Near, double Far, int Width, int Height, int TexturesVersion);

    private readonly record struct SphereState(MeshRenderer Renderer, Matrix4x4 Place, uint Texture, FieldTrip.Engine.Rendering.Color Colour, int MaterialVersion,
        FieldTrip.Engine.Rendering.Mesh? Mesh, int MeshVersion);
}
