namespace FieldTrip.Desktop.Window;

/// <summary>
/// What the window draws each frame. The window runs the host's frame first, so a view draws the
/// state the components just left.
/// </summary>
public interface IDesktopView : IDisposable
{
    /// <summary>Called once the window and its GL context exist; load textures, fonts and shaders here.</summary>
    void Load(DesktopContext context);

    /// <summary>
    /// Called every frame after the host's, before any drawing: whether the picture changed. A
    /// view that cannot tell says it did, and is drawn every frame.
    /// </summary>
    FrameChange Update(DesktopContext context) => FrameChange.Changed;

    /// <summary>Draws one frame; the window has begun drawing and cleared the screen.</summary>
    void Draw(DesktopContext context);

    /// <summary>Called instead of <see cref="Draw"/> in a frame that is not drawn, for the view's own upkeep.</summary>
    void Skip(DesktopContext context)
    {
    }
}
