using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Where a frame is drawn when the render scale or the anti-aliasing asks for more than the
/// window: a texture of the window's size times the scale, multisampled when samples are asked for
/// (a renderbuffer resolved into the texture by a blit), then stretched over the window. At scale
/// 1 without samples the frame goes straight to the window and this costs nothing. Sizes and
/// sample counts come from the engine's display settings, clamped there.
/// </summary>
public sealed partial class SceneTarget : IDisposable
{
    private const int GlFramebuffer = 0x8D40;
    private const int GlRenderbuffer = 0x8D41, GlRgba8 = 0x8058, GlDepth24Stencil8 = 0x88F0;
    private const int GlColorAttachment0 = 0x8CE0, GlDepthStencilAttachment = 0x821A;
    private const int GlFramebufferComplete = 0x8CD5, GlMaxSamples = 0x8D57;

    private RenderTexture2D _resolve;
    private uint _msaaFbo, _msaaColour, _msaaDepth;
    private int _width, _height, _samples;
    private bool _active;
    private bool _msaaFailed;

    /// <summary>The samples the last frame was drawn with (1 when none), for the frame statistics.</summary>
    public int Samples => _active ? Math.Max(1, _samples) : 1;

    /// <summary>Starts drawing the frame into the target; false (draw to the window) at scale 1 without samples.</summary>
    public bool Begin(float scale, int samples, int windowWidth, int windowHeight)
    {
        _active = false;
        if (MathF.Abs(scale - 1f) < 1e-3f && samples <= 1) return false;
        var width = Math.Max(1, (int)MathF.Round(windowWidth * scale));
        var height = Math.Max(1, (int)MathF.Round(windowHeight * scale));
        if (_msaaFailed) samples = 0;
        if (width != _width || height != _height || samples != _samples) Resize(width, height, samples);
        var target = _msaaFbo != 0
            ? new RenderTexture2D { Id = _msaaFbo, Texture = new Texture2D { Width = width, Height = height } }
            : _resolve;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        _active = true;
        return true;
    }

    /// <summary>Ends the frame's drawing into the target and stretches it over the window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!_active) return;
        Raylib.EndTextureMode();
        if (_msaaFbo != 0)
        {
            GlFramebuffers.CopyColour(_msaaFbo, _resolve.Id, _width, _height, bound: 0);
        }
        // Render textures are stored bottom-up: the source rectangle flips them.
        Raylib.DrawTexturePro(_resolve.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0, Color.White);
        _active = false;
    }

    private void Resize(int width, int height, int samples)
    {
        Release();
        _width = width;
        _height = height;
        _samples = samples;
        _resolve = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_resolve.Texture, TextureFilter.Bilinear);
        if (samples > 1 && !TryMultisample(width, height, samples))
        {
            _msaaFailed = true;
            _samples = 0;
        }
    }

    private bool TryMultisample(int width, int height, int samples)
    {
        try
        {
            GetIntegerv(GlMaxSamples, out var max);
            samples = Math.Min(samples, Math.Max(1, max));
            if (samples <= 1) return false;
            GenFramebuffers(1, out _msaaFbo);
            BindFramebuffer(GlFramebuffer, _msaaFbo);
            GenRenderbuffers(1, out _msaaColour);
            BindRenderbuffer(GlRenderbuffer, _msaaColour);
            RenderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
            FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, _msaaColour);
            GenRenderbuffers(1, out _msaaDepth);
            BindRenderbuffer(GlRenderbuffer, _msaaDepth);
            RenderbufferStorageMultisample(GlRenderbuffer, samples, GlDepth24Stencil8, width, height);
            FramebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, _msaaDepth);
            var complete = CheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
            BindFramebuffer(GlFramebuffer, 0);
            BindRenderbuffer(GlRenderbuffer, 0);
            if (complete) return true;
            ReleaseMultisample();
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private void ReleaseMultisample()
    {
        if (_msaaFbo != 0) DeleteFramebuffers(1, in _msaaFbo);
        if (_msaaColour != 0) DeleteRenderbuffers(1, in _msaaColour);
        if (_msaaDepth != 0) DeleteRenderbuffers(1, in _msaaDepth);
        _msaaFbo = _msaaColour = _msaaDepth = 0;
    }

    private void Release()
    {
        ReleaseMultisample();
        if (_resolve.Id != 0) Raylib.UnloadRenderTexture(_resolve);
        _resolve = default;
        _width = _height = 0;
    }

    public void Dispose() => Release();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, out int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenFramebuffers")]
    private static partial void GenFramebuffers(int n, out uint ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteFramebuffers")]
    private static partial void DeleteFramebuffers(int n, in uint ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebuffer(int target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")]
    private static partial void GenRenderbuffers(int n, out uint ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")]
    private static partial void DeleteRenderbuffers(int n, in uint ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")]
    private static partial void BindRenderbuffer(int target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glRenderbufferStorageMultisample")]
    private static partial void RenderbufferStorageMultisample(int target, int samples, int format, int width, int height);

    [LibraryImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")]
    private static partial void FramebufferRenderbuffer(int target, int attachment, int renderbufferTarget, uint renderbuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glCheckFramebufferStatus")]
    private static partial int CheckFramebufferStatus(int target);
}
