using FieldTrip.Desktop.Input;
using FieldTrip.Desktop.Media;
using FieldTrip.Engine.Hosting;
using Raylib_cs;

namespace FieldTrip.Desktop.Window;

/// <summary>What a view can reach while the window is open.</summary>
public sealed class DesktopContext
{
    internal DesktopContext(GameHost host, DesktopInput input, int maxTextureSize, AudioDevice audio)
    {
        Host = host;
        Input = input;
        MaxTextureSize = maxTextureSize;
        Audio = audio;
    }

    public GameHost Host { get; }

    public DesktopInput Input { get; }

    /// <summary>GL_MAX_TEXTURE_SIZE of this context.</summary>
    public int MaxTextureSize { get; }

    public AudioDevice Audio { get; }

    /// <summary>When this frame's work began (<see cref="System.Diagnostics.Stopwatch"/> ticks; 0 when not kept).</summary>
    public long FrameStarted { get; set; }

    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();
}
