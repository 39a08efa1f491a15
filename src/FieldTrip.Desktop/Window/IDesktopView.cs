namespace FieldTrip.Desktop.Window;

/// <summary>
/// What the window draws each frame. The window runs the host's frame first, so a view draws the
/// state the components just left.
/// </summary>
public interface IDesktopView : IDisposable
{
    /// <summary>Called once the window and its GL context exist; load textures, fonts and shaders here.</summary>
    void Load(DesktopContext context);

    /// <summary>Draws one frame; the window has begun drawing and cleared the screen.</summary>
    void Draw(DesktopContext context);
}
