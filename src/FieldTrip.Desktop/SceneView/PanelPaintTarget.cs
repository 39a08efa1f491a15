using FieldTrip.Desktop.Rendering;
using Raylib_cs;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// The one offscreen target every world-space panel is painted in, after which the painted
/// texels are copied into the panel's own texture, which is never a render target itself. Under
/// Mesa's software rasteriser a frame that draws with a texture once rendered into stops there
/// until everything drawn before it has been rasterised, so every panel in view cut the frame in
/// two and kept the main thread waiting: a station's frame with its three panels took about a quarter
/// longer than with plain copies of the same texels. The target grows to the largest panel
/// painted (a panel's texture is at most <see cref="WorldCanvasPanel.LongSidePixels"/> a side),
/// so a station holds one extra texture, not one per panel. Without a context that copies
/// between textures (GL before 4.3) each panel keeps its own target and is drawn from it.
/// </summary>
public sealed class PanelPaintTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool? _copies;

    /// <summary>True when panels are painted here and copied out; false when each paints its own target.</summary>
    public bool Shared => _copies ??= GlInfo.CopiesImages();

    /// <summary>
    /// Starts painting a <paramref name="width"/> x <paramref name="height"/> picture into the
    /// bottom-left corner of the target, cleared to transparent there; end with <see cref="EndInto"/>.
    /// </summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width < width || _target.Texture.Height < height)
        {
            var w = Math.Max(width, _target.Texture.Width);
            var h = Math.Max(height, _target.Texture.Height);
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = WorldCanvasPanel.ColourOnlyTarget(w, h);
        }
        // Raylib sizes the viewport and the projection by the texture it is given: the corner is
        // painted as a texture of the panel's own size would be.
        Raylib.BeginTextureMode(_target with { Texture = _target.Texture with { Width = width, Height = height } });
        // Only the corner: clearing the whole target would be the largest panel's work every time.
        Raylib.BeginScissorMode(0, 0, width, height);
        Raylib.ClearBackground(Color.Blank);
        Raylib.EndScissorMode();
    }

    /// <summary>Ends the painting and copies the corner into <paramref name="texture"/>, of the same size.</summary>
    /// <summary>
    /// Makes the target at the largest size a panel is painted at, and paints a rectangle, a
    /// text and a picture into it once, before the first scene. Grown panel by panel, the target
    /// was made again for each larger panel of the first scenes (the pages of a new target
    /// touched and cleared: 8–12 ms), and the first panel's frame had the software rasteriser
    /// compile its painting programs (6 ms).
    /// </summary>
    public void Prepare(Font font)
    {
        if (!Shared) return;
        Begin(WorldCanvasPanel.LongSidePixels, WorldCanvasPanel.LongSidePixels);
        Raylib.DrawRectangle(0, 0, 8, 8, Color.White);
        Raylib.DrawTextEx(font, "Aa", new System.Numerics.Vector2(8, 0), 16, 0, Color.Black);
        var image = Raylib.GenImageColor(4, 4, Color.Gray);
        var picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.DrawTexture(picture, 0, 8, Color.White);
        var scratch = new Texture2D { Id = GlTextures.CreateEmptyRgba(16, 16, 1), Width = 16, Height = 16, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        EndInto(scratch);
        Raylib.UnloadTexture(scratch);
        Raylib.UnloadTexture(picture);
    }

    public void EndInto(Texture2D texture)
    {
        Raylib.EndTextureMode();
        GlTextures.CopyTopLevel(_target.Texture.Id, texture.Id, texture.Width, texture.Height);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
