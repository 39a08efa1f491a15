using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;

namespace FieldTrip.Engine.Rendering;

/// <summary>
/// Render quality that components may change at run time: the eye-texture resolution scale of the
/// simulated headset and the anti-aliasing sample count. The Desktop reads them every frame.
/// </summary>
public sealed class DisplaySettings
{
    private float _renderScale = 1f;
    private int _antiAliasing;

    private DisplaySettings() { }

    public static DisplaySettings For(GameHost host) => HostLocal<DisplaySettings>.Get(host, static _ => new DisplaySettings());

    /// <summary>The render target's size relative to the window, 0.5 to 2.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = Math.Clamp(value, 0.5f, 2f);
    }

    /// <summary>Samples per pixel: 0 (off), 2, 4 or 8; other values round down to one of them.</summary>
    public int AntiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }
}
