using System.Numerics;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Engine.UI;
using Raylib_cs;
using Image = FieldTrip.Engine.UI.Image;
using Text = FieldTrip.Engine.UI.Text;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// A world-space canvas drawn as a textured quad: its elements are painted into an offscreen
/// texture, then the texture is laid on the canvas's rectangle where its transform puts it. The
/// texture is painted again only in a frame where something it shows changed (a colour state, a
/// text, a size, a place), which under software GL saves most of a panel's cost.
/// </summary>
public sealed class WorldCanvasPanel : IDisposable
{
    /// <summary>The longest side a panel texture gets: a panel a metre or two across, held close, stays sharp at this.</summary>
    public const int LongSidePixels = 1536;

    /// <summary>Texture sides are whole steps of this, so a panel moving a little keeps its texture.</summary>
    public const int SideStep = 256;

    /// <summary>
    /// Texels to a screen pixel where the panel is largest: a panel off the middle of the view is
    /// drawn up to about half as large again as at its middle, and the texture is not minified
    /// more than by bilinear filtering's own reach.
    /// </summary>
    private const float Oversample = 1.5f;

    private int _longSide;

    private readonly PanelPaintTarget? _paintTarget;

    // What the quad is drawn with: a plain texture the shared paint target is copied into, or,
    // without one, the panel's own target's texture.
    private Texture2D _texture;
    private RenderTexture2D _target;
    private float _pixelsPerUnit;
    private Rect _rect;
    private int _painted;

    public long LastPainted { get; private set; }

    /// <param name="paintTarget">Where the panel is painted before its texels are copied into its own texture; null: into a target of its own.</param>
    public WorldCanvasPanel(PanelPaintTarget? paintTarget = null) => _paintTarget = paintTarget;

    /// <summary>
    /// Paints <paramref name="canvas"/> into the panel's texture, resizing it when the canvas
    /// changed size; nothing when what it shows is what was painted. True when it painted.
    /// </summary>
    public bool Paint(Canvas canvas, CanvasPainter painter, List<UIDrawItem> items, int start, int end, long frame, PanelViewer viewer)
    {
        LastPainted = frame;
        if (Wanted(canvas, painter, items, start, end, viewer) is not var (rect, ppu, w, h, toCanvas, signature)) return false;
        if (WithPictures(signature, painter) == _painted && _pixelsPerUnit > 0) return false;
        var shared = _paintTarget is { Shared: true };
        if (_texture.Id == 0 || _texture.Width != w || _texture.Height != h)
        {
            FreeTexture();
            if (shared)
                _texture = new Texture2D { Id = GlTextures.CreateEmptyRgba(w, h, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            else
            {
                _target = ColourOnlyTarget(w, h);
                _texture = _target.Texture;
            }
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        }
        _pixelsPerUnit = ppu;
        _longSide = (int)MathF.Round(ppu * MathF.Max(rect.Width, rect.Height));
        _rect = rect;
        PaintCount++;
        var putOff = painter.PicturesPutOff;
        if (shared) _paintTarget!.Begin(w, h);
        else
        {
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Color.Blank);
        }
        // The painter's delegate is made per frame; one small closure a panel.
        painter.Paint(items, start, end, world =>
        {
            var local = Vector3.Transform(world, toCanvas);
            return new Vector2((local.X - rect.X) * ppu, (rect.Y + rect.Height - local.Y) * ppu);
        });
        if (shared) _paintTarget!.EndInto(_texture);
        else Raylib.EndTextureMode();
        // Painted without a picture that comes in a later frame: the panel then paints again.
        _waitingForPictures = painter.PicturesPutOff != putOff;
        _painted = WithPictures(signature, painter);
        return true;
    }

    /// <summary>
    /// An offscreen target with a colour texture and no depth buffer: a panel is painted flat, in
    /// order, and under software GL the depth buffer Raylib adds to every target was as many
    /// bytes of the process's own memory again as the picture.
    /// </summary>
    public static unsafe RenderTexture2D ColourOnlyTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>The texture the panel's quad is drawn with (its id is 0 before the first paint).</summary>
    public Texture2D Texture => _texture;

    /// <summary>Times this panel has been painted.</summary>
    public int PaintCount { get; private set; }

    /// <summary>True when the texture shows what the canvas shows now (painting would do nothing).</summary>
    public bool IsCurrent(Canvas canvas, CanvasPainter painter, List<UIDrawItem> items, int start, int end, PanelViewer viewer) =>
        Wanted(canvas, painter, items, start, end, viewer) is not var (_, _, _, _, _, signature) || (WithPictures(signature, painter) == _painted && _pixelsPerUnit > 0);

    private bool _waitingForPictures;

    /// <summary>
    /// A panel painted with every picture it shows does not care which pictures arrive later for
    /// other panels (a menu's icons, a gallery's pages): only one that lacked some paints again
    /// when pictures come in.
    /// </summary>
    private int WithPictures(int signature, CanvasPainter painter) =>
        _waitingForPictures ? HashCode.Combine(signature, painter.TexturesVersion) : signature;

    /// <summary>Keeps the panel from being let go in a frame that is not drawn.</summary>
    public void Touch(long frame) => LastPainted = frame;

    /// <summary>Bytes of the texture painting <paramref name="canvas"/> now would use (none for an empty canvas).</summary>
    public long TextureBytes(Canvas canvas, PanelViewer viewer)
    {
        var rect = canvas.RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return 0;
        var ppu = LongSideFor(canvas, viewer) / MathF.Max(rect.Width, rect.Height);
        return (long)Math.Max(1, (int)(rect.Width * ppu)) * Math.Max(1, (int)(rect.Height * ppu)) * 4;
    }

    /// <summary>The texture's longer side for the canvas seen by <paramref name="viewer"/>; it only grows.</summary>
    public int LongSideFor(Canvas canvas, PanelViewer viewer) => Math.Max(_longSide, LongSide(canvas, viewer));

    /// <summary>
    /// As many texels as the canvas can cover pixels on screen, from its nearest point to the eye,
    /// in whole steps and at most <see cref="LongSidePixels"/>: a small marker across the river
    /// needs a fraction of the texture a tablet held at arm's length does, and under software GL
    /// making and clearing a full-size texture costs several milliseconds of the frame it first shows in.
    /// </summary>
    public static int LongSide(Canvas canvas, PanelViewer viewer)
    {
        var rect = canvas.RectTransform.Rect;
        if (viewer.PixelsAtUnitDistance <= 0) return LongSidePixels;
        var m = canvas.Transform.LocalToWorld;
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length());
        var centre = Vector3.Transform(new Vector3(rect.X + rect.Width / 2, rect.Y + rect.Height / 2, 0), m);
        var halfDiagonal = scale * MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) / 2;
        var nearest = MathF.Max(Vector3.Distance(centre, viewer.Eye) - halfDiagonal, 0.05f);
        var pixels = MathF.Max(rect.Width, rect.Height) * scale * viewer.PixelsAtUnitDistance / nearest * Oversample;
        if (!float.IsFinite(pixels) || pixels >= LongSidePixels) return LongSidePixels;
        return Math.Clamp((int)MathF.Ceiling(pixels / SideStep) * SideStep, SideStep, LongSidePixels);
    }

    private (Rect Rect, float Ppu, int W, int H, Matrix4x4 ToCanvas, int Signature)? Wanted(Canvas canvas, CanvasPainter painter, List<UIDrawItem> items, int start, int end, PanelViewer viewer)
    {
        var rect = canvas.RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return null;
        var ppu = LongSideFor(canvas, viewer) / MathF.Max(rect.Width, rect.Height);
        int w = Math.Max(1, (int)(rect.Width * ppu)), h = Math.Max(1, (int)(rect.Height * ppu));
        if (!Matrix4x4.Invert(canvas.Transform.LocalToWorld, out var toCanvas)) return null;
        // The keyboard focus moving on or off it changes the panel too.
        var signature = HashCode.Combine(Signature(items, start, end, toCanvas, w, h), painter.FocusRect);
        return (rect, ppu, w, h, toCanvas, signature);
    }

    /// <summary>What the items show, where in the canvas: equal between two frames, the panel looks the same.</summary>
    public static int Signature(List<UIDrawItem> items, int start, int end, Matrix4x4 toCanvas, int width, int height)
    {
        var hash = new HashCode();
        hash.Add(width);
        hash.Add(height);
        for (var i = start; i < end; i++)
        {
            var item = items[i];
            hash.Add(item.Graphic);
            hash.Add(item.Color);
            hash.Add(item.Rect);
            hash.Add(item.LocalToWorld * toCanvas);
            hash.Add(item.Clip);
            switch (item.Graphic)
            {
                case Text text: hash.Add(text.Version); break;
                case Image image: hash.Add(image.ActiveSprite); hash.Add(image.FillAmount); hash.Add(image.Type); hash.Add(image.PixelsPerUnitMultiplier); break;
            }
        }
        return hash.ToHashCode();
    }

    /// <summary>Draws the quad; call inside 3D mode after the opaque meshes.</summary>
    public void Draw(Canvas canvas)
    {
        if (_texture.Id == 0 || _pixelsPerUnit <= 0) return;
        Span<Vector3> c = stackalloc Vector3[4];
        var m = canvas.Transform.LocalToWorld;
        c[0] = Vector3.Transform(new Vector3(_rect.X, _rect.Y, 0), m);
        c[1] = Vector3.Transform(new Vector3(_rect.X, _rect.Y + _rect.Height, 0), m);
        c[2] = Vector3.Transform(new Vector3(_rect.X + _rect.Width, _rect.Y + _rect.Height, 0), m);
        c[3] = Vector3.Transform(new Vector3(_rect.X + _rect.Width, _rect.Y, 0), m);
        for (var i = 0; i < 4; i++) c[i] = GpuMesh.ToGl(c[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Offscreen targets are stored bottom row first: the canvas's top is t = 1.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c[1].X, c[1].Y, c[1].Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c[0].X, c[0].Y, c[0].Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c[3].X, c[3].Y, c[3].Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c[2].X, c[2].Y, c[2].Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void FreeTexture()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        else if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _target = default;
        _texture = default;
    }

    public void Dispose() => FreeTexture();
}
