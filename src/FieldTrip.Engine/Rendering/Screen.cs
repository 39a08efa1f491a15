using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Engine.Rendering;

/// <summary>
/// The window's drawable size in pixels, set by the Desktop (headless: 1280 x 720). Screen
/// positions count pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Screen
{
    private Screen() { }

    public static Screen For(GameHost host) => HostLocal<Screen>.Get(host, static _ => new Screen());

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Dpi { get; set; } = 96f;

    /// <summary>Bumped when the size changes; screen-space canvases lay out again.</summary>
    public int Version { get; private set; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
