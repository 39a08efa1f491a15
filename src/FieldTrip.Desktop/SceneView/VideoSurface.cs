using FieldTrip.Desktop.Media;
using Raylib_cs;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Where one scene video player's frames go on the GPU: the YUV planes, and for a player whose
/// object has a mesh, a colour texture the mesh is drawn with (filled from the planes once per
/// new frame, stored top row first like any image so the mesh's uvs fit it).
/// </summary>
public sealed class VideoSurface(DesktopVideoBackend backend) : IDisposable
{
    private VideoTexture? _planes;
    private VideoInfo? _planesFor;
    private RenderTexture2D _colour;
    private int _uploaded = -1, _coloured = -1;

    public DesktopVideoBackend Backend { get; } = backend;

    public bool HasFrame => _planes is not null && _uploaded >= 0;

    public long LastUsed { get; set; }

    /// <summary>Uploads the newest frame when there is one.</summary>
    public void Update()
    {
        var info = Backend.Info;
        var frame = Backend.Frame;
        if (info is null || frame is null) return;
        if (!ReferenceEquals(info, _planesFor))
        {
            _planes?.Dispose();
            _planes = new VideoTexture(info);
            _planesFor = info;
            _uploaded = _coloured = -1;
        }
        if (_uploaded == Backend.FrameVersion) return;
        _planes!.Upload(frame);
        _uploaded = Backend.FrameVersion;
    }

    /// <summary>Draws the frame into a screen rectangle.</summary>
    public void Draw(Rectangle destination)
    {
        if (HasFrame) _planes!.Draw(destination, Color.White);
    }

    /// <summary>The frame as a colour texture for a mesh; call outside 3D and texture modes.</summary>
    public Texture2D? ColourTexture()
    {
        if (!HasFrame) return null;
        var info = _planesFor!;
        if (_colour.Id == 0 || _colour.Texture.Width != info.Width || _colour.Texture.Height != info.Height)
        {
            if (_colour.Id != 0) Raylib.UnloadRenderTexture(_colour);
            // Colour only: the planes are drawn flat, and a depth buffer would be as large again.
            _colour = WorldCanvasPanel.ColourOnlyTarget(info.Width, info.Height);
            Raylib.SetTextureFilter(_colour.Texture, TextureFilter.Bilinear);
            _coloured = -1;
        }
        if (_coloured != _uploaded)
        {
            Raylib.BeginTextureMode(_colour);
            // Drawn upside down, so that the target's bottom-first storage reads top row first.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.PushMatrix();
            Rlgl.Translatef(0, info.Height, 0);
            Rlgl.Scalef(1, -1, 1);
            _planes!.Draw(new Rectangle(0, 0, info.Width, info.Height), Color.White);
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndTextureMode();
            _coloured = _uploaded;
        }
        return _colour.Texture;
    }

    public void Dispose()
    {
        _planes?.Dispose();
        _planes = null;
        if (_colour.Id != 0) Raylib.UnloadRenderTexture(_colour);
        _colour = default;
    }
}
