/*
 * Draws the demo window: a surrounding panorama or 360° movie, a text panel with a button, an
 * optional movie screen and the controller ray. Load creates the textures, fonts, panels and
 * players from DemoOptions; Draw then runs once a frame and finds the placing of things from the
 * scene objects that DemoScene names. Within a frame, clicks, the panorama switch and new movie
 * frames are dealt with first, then the background is drawn, and the 3D objects go on top. The
 * panel and the screen keep their painted picture between frames and are repainted only when it
 * changes. Dispose logs the movies' frame counts and releases what Load made.
 */
using System.Numerics;
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Window;
using Raylib_cs;
using Transform = FieldTrip.Engine.Objects.Transform;

namespace FieldTrip.Desktop.Demo;

/// <summary>
/// Draws the demo scene: the panorama around the main camera, the text panel, and the controller
/// ray from the right hand with a dot where it meets the panel.
/// </summary>
public sealed class DemoView : IDesktopView
{
    public static readonly Color PanelBackground = new(16, 32, 48, 235);
    public static readonly Color Orange = new(255, 140, 0, 255);
    public static readonly Color Gold = new(255, 204, 51, 255);
    public static readonly Color RayColour = new(80, 200, 255, 255);
    public static readonly Color ButtonColour = new(40, 120, 200, 255);
    public static readonly Color PressedColour = new(30, 170, 90, 255);
    /// <summary>
    /// In panel pixels, on the 1024 by 512 surface. PaintPanel draws the button from it and
    /// HandleClick tests against it, so the visible button and the clickable area stay the same.
    /// </summary>
    private static readonly Rectangle ButtonRect = new(40, 390, 300, 80);
    public const string Spanish = "Español: ñ á é í ó ú ¿ ¡";

    private readonly DemoOptions _options;
    private IPanoramaRenderer? _renderer;
    private PanoramaTexture? _panorama;
    private FontSet? _fonts;
    private WorldPanel? _panel;
    /// <summary>
    /// Filled in by Draw as the scene objects are found; null until then.
    /// </summary>
    private Transform? _camera, _hand, _panelAt, _screenAt;
    /// <summary>
    /// The conversion time last logged. Draw compares it with the renderer's current figure to log
    /// a conversion once and not in each frame.
    /// </summary>
    private double _loggedConvert;
    private FieldTrip.Engine.Logging.EngineLog? _log;
    private VideoPlayer? _video, _sphereMovie;
    private VideoTexture? _sphereTexture;
    private VideoPanoramaRenderer? _sphereRenderer;
    private VideoTexture? _videoTexture;
    private WorldPanel? _screen;
    private PanoramaSwitch? _switch;
    /// <summary>
    /// Unscaled seconds the first panorama has been on show, counted only while a switch is still
    /// to come.
    /// </summary>
    private double _shownFor;
    /// <summary>
    /// Set when the new panorama arrives, so that a view switches once at most.
    /// </summary>
    private bool _switched;

    public DemoView(DemoOptions? options = null) => _options = options ?? new DemoOptions();

    /// <summary>
    /// Null before Load. A switch disposes the old texture and puts another in its place, so read
    /// this afresh and don't hold on to the result.
    /// </summary>
    public PanoramaTexture? Panorama => _panorama;

    public void Load(DesktopContext context)
    {
        var log = context.Host.Log;
        _log = log;
        _renderer = PanoramaRenderers.Create(_options.Renderer);
        // Unless full resolution is asked for, the decoder is given the width that a window of
        // this height needs at a 60 degree field of view, which saves decoding detail that could
        // not be seen.
        if (_options.PanoramaPath is { } path) _panorama = PanoramaTexture.Load(path, context.MaxTextureSize, log.Error,
            _options.FullResolution ? null : PanoramaDecoder.NeededWidth(context.Height, 60f));
        else
        {
            // The test picture is twice as wide as it is high, as a full 360 by 180 degree
            // panorama is: 4096 gives 4096 by 2048.
            var image = TestPanorama.Generate(_options.GeneratedWidth, _options.GeneratedWidth / 2);
            _panorama = PanoramaTexture.FromImage(image, context.MaxTextureSize);
            // The image is in unmanaged memory that the garbage collector does not free, so it is
            // released by hand once the texture has been made.
            Raylib.UnloadImage(image);
        }
        log.Log($"Panorama {_panorama.Source} {_panorama.Width}x{_panorama.Height}: decoded in {_panorama.DecodeMilliseconds:0} ms, uploaded with mipmaps in {_panorama.UploadMilliseconds:0} ms, {_panorama.Tiles.Count} tile(s).");
        _fonts = new FontSet(context.Host.Resources.ContentRoot, 44, log.Error);
        _panel = new WorldPanel(1024, 512, new Vector2(1.2f, 0.6f));
        // Needs the fonts made above, as PaintPanel draws text with them.
        _panel.Paint(PaintPanel);
        if (_options.VideoPath is { } movie) LoadVideo(movie, context);
        if (_options.SphereMoviePath is { } sphere) LoadSphereMovie(sphere, context);
    }

    private void LoadSphereMovie(string path, DesktopContext context)
    {
        // A movie that will not play leaves the panorama (or its placeholder) in its place.
        _sphereMovie = VideoPlayer.Open(MovieLocation.Resolve(path, context.Host.Resources.StreamingAssetsPath), context.Audio, context.Host.Log.Error);
        // Leaves the sphere's texture and renderer null. Draw reaches for them only after the
        // movie has given a frame, so they need no null check there.
        if (_sphereMovie is null) return;
        _sphereTexture = new VideoTexture(_sphereMovie.Info, wrapAround: true);
        _sphereRenderer = new VideoPanoramaRenderer();
        _sphereMovie.IsLooping = true;
        _sphereMovie.Play();
    }

    public VideoPlayer? Video => _video;

    /// <summary>The panel's button has been clicked (it stays pressed: the demo has nowhere to go).</summary>
    public bool ButtonPressed { get; private set; }

    // Stands in for the event system until canvases exist: a click is a ray from the eye through the pointer.
    private void HandleClick(DesktopContext context, ViewPose view)
    {
        if (!context.Input.Pointer.LeftPressed || _panelAt is null || _panel is null) return;
        var ray = view.RayThrough(context.Input.Pointer.Position, context.Width, context.Height);
        // The ray is tested in world space first; a click that misses the panel ends here. The hit
        // is then turned into panel pixels: (100, 400) lies in the button, which spans 40 to 340
        // across and 390 to 470 down, while (100, 300) does not.
        if (_panel.Hit(_panelAt, view.Position, ray) is not { } hit) return;
        var px = _panel.ToPixel(_panelAt, hit);
        if (!Raylib.CheckCollisionPointRec(px, ButtonRect)) return;
        ButtonPressed = true;
        context.Host.Log.Log("Continue pressed.");
        // The panel shows its stored picture until it is painted again. ButtonPressed must be set
        // before this, because PaintPanel picks the button's colour from it.
        _panel.Paint(PaintPanel);
    }

    private void LoadVideo(string path, DesktopContext context)
    {
        _video = VideoPlayer.Open(MovieLocation.Resolve(path, context.Host.Resources.StreamingAssetsPath), context.Audio, context.Host.Log.Error);
        // Made even when the movie failed to open, as the notice is painted on it. Both the pixels
        // and the world size are 16:9, so the picture is not stretched by the panel.
        _screen = new WorldPanel(640, 360, new Vector2(0.96f, 0.54f));
        if (_video is null)
        {
            // The trip goes on with a grey screen naming the movie that would not play.
            _screen.Paint(() =>
            {
                Raylib.ClearBackground(new Color(128, 128, 128, 255));
                Raylib.DrawText(Path.GetFileName(path), 20, 160, 30, Color.White);
            });
            return;
        }
        // Painted for the first time in Draw, when the player hands over a frame.
        _videoTexture = new VideoTexture(_video.Info);
        _video.IsLooping = true;
        _video.Play();
    }

    /// <summary>
    /// Paints the whole panel in its own pixel coordinates. It runs from Load and after a click on
    /// the button, not in each frame.
    /// </summary>
    private void PaintPanel()
    {
        var fonts = _fonts!;
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, 1024, 512), 0.08f, 8, PanelBackground);
        RichTextPainter.DrawLine(fonts, [new("Río Claro", Color.RayWhite, FontStyle.Bold)], new Vector2(40, 30), 60);
        RichTextPainter.DrawLine(fonts,
        [
            new("The water turns ", Color.RayWhite),
            new("orange", Orange, FontStyle.Bold),
            new(" where ", Color.RayWhite),
            new("iron", Gold, FontStyle.Bold, Underline: true),
        ], new Vector2(40, 130), 44);
        RichTextPainter.DrawLine(fonts,
        [
            new("seeps in, ", Color.RayWhite),
            new("slowly", Color.RayWhite, FontStyle.Italic),
            new(" and ", Color.RayWhite),
            new("underlined", Gold, Underline: true),
            new(".", Color.RayWhite),
        ], new Vector2(40, 195), 44);
        RichTextPainter.DrawLine(fonts, [new(Spanish, Color.RayWhite)], new Vector2(40, 290), 44);
        Raylib.DrawRectangleRounded(ButtonRect, 0.3f, 8, ButtonPressed ? PressedColour : ButtonColour);
        RichTextPainter.DrawLine(fonts, [new("Continue", Color.RayWhite, FontStyle.Bold)], new Vector2(95, 405), 44);
    }

    public void Draw(DesktopContext context)
    {
        var host = context.Host;
        // Looked up once: a search by name every frame would allocate.
        _camera ??= host.Find(DemoScene.CameraName)?.Transform;
        // A lookup that finds nothing is tried again in the next frame, so objects may appear
        // after the view has started drawing.
        _hand ??= host.Find(DemoScene.HandName)?.Transform;
        _panelAt ??= host.Find(DemoScene.PanelName)?.Transform;
        var camera = _camera;
        // Without a camera object the view is from the origin with no rotation, so the demo still
        // draws.
        var view = camera is null ? new ViewPose(Vector3.Zero, Quaternion.Identity) : ViewPose.From(camera);
        _screenAt ??= host.Find(DemoScene.ScreenName)?.Transform;
        if (_renderer is null || _panorama is null || _panel is null) return;
        HandleClick(context, view);
        // Has to come before Prepare and the drawing: it may dispose the current panorama and
        // replace it, and the new one is then prepared and shown in this same frame.
        var switchedNow = StepSwitch(context);
        _renderer.Prepare(_panorama, context.Height, view.VerticalFovDegrees);
        // A changed time is taken as the sign of a new conversion. The field starts at 0, so
        // nothing is logged while the renderer still reports 0.
        if (_renderer is CubeMapPanoramaRenderer cube && cube.ConvertMilliseconds != _loggedConvert)
        {
            _loggedConvert = cube.ConvertMilliseconds;
            host.Log.Log($"Panorama resampled into a cube map in {_loggedConvert:0} ms.");
        }
        // Without a new frame the upload and repaint are skipped, and the screen goes on showing
        // its last picture.
        if (_video?.Update() is { } frame && _videoTexture is { } vt && _screen is not null)
        {
            vt.Upload(frame);
            _screen.Paint(() => vt.Draw(new Rectangle(0, 0, _screen.PixelWidth, _screen.PixelHeight), Color.White));
        }
        if (_sphereMovie?.Update() is { } sphereFrame) _sphereTexture!.Upload(sphereFrame);
        // Tests Current, not the result of Update: window frames that bring no new movie frame
        // still draw the last one uploaded. The panorama is shown until the first movie frame has
        // come.
        if (_sphereMovie?.Current is not null) _sphereRenderer!.Draw(_sphereTexture!, view, context.Width, context.Height);
        else _renderer.Draw(_panorama, view, context.Width, context.Height);

        // The background is drawn before this, so the panel, screen and ray appear in front of it.
        Raylib.BeginMode3D(view.ToCamera());
        var panel = _panelAt;
        if (panel is not null) _panel.Draw(panel);
        if (_screen is not null && _screenAt is not null) _screen.Draw(_screenAt);
        if (_hand is { } hand) DrawRay(hand, panel);
        Raylib.EndMode3D();
        // Reported after the drawing so that the time since the request includes the first frame
        // with the new panorama. The figures are read before the switch is disposed.
        if (switchedNow && _switch is { } done)
        {
            var line = $"panorama switch to {Path.GetFileName(done.Path)}: {_panorama.Width}x{_panorama.Height} drawn {done.SinceRequest.TotalMilliseconds:0} ms after the request " +
                $"(decoded in {done.DecodeMilliseconds:0} ms {(done.Strips > 1 ? $"in {done.Strips} strips at once" : "whole")}, handed to GL meanwhile in {done.UploadMilliseconds:0} ms; " +
                (_renderer is CubeMapPanoramaRenderer ? "looked up straight while its cube map is built a face a frame)" : "no conversion)");
            host.Log.Log(line);
            _options.Report?.Invoke(line);
            done.Dispose();
            _switch = null;
        }
    }

    /// <summary>Starts the switch when it is due and hands it a frame's share of work; true in the frame the new panorama arrives.</summary>
    private bool StepSwitch(DesktopContext context)
    {
        if (_options.SwitchToPath is not { } next || _switched) return false;
        // Unscaled time keeps the delay in real seconds even if the host's game time is slowed or
        // paused.
        _shownFor += context.Host.Time.UnscaledDeltaTime;
        if (_switch is null)
        {
            if (_shownFor < _options.SwitchAfterSeconds) return false;
            // Only the cube map's conversion gets by on the top level alone.
            _switch = new PanoramaSwitch(next, _options.FullResolution ? null : PanoramaDecoder.NeededWidth(context.Height, 60f),
                context.MaxTextureSize, mipmaps: _renderer is not CubeMapPanoramaRenderer);
        }
        // Gives the work up to 6 ms of the frame, a good third of the 16.7 ms there are at 60
        // frames a second. Until the panorama is complete the result is null and the old one stays
        // on show.
        if (_switch.Step(TimeSpan.FromMilliseconds(6), context.Host.Log.Error) is not { } arrived) return false;
        _panorama?.Dispose();
        _panorama = arrived;
        _switched = true;
        return true;
    }

    /// <summary>
    /// Draws the ray from the hand to the point where it meets the panel, or 5 units long when it
    /// misses or there is no panel. The hit is worked out in engine coordinates; points are
    /// converted with ToGl only as they are handed to Raylib.
    /// </summary>
    private void DrawRay(Transform hand, Transform? panel)
    {
        var origin = hand.Position;
        var dir = hand.Forward;
        var hit = panel is null ? null : _panel!.Hit(panel, origin, dir);
        var end = hit ?? origin + dir * 5f;
        Raylib.DrawSphere(GpuMesh.ToGl(origin), 0.03f, new Color(220, 220, 220, 255));
        Raylib.DrawCylinderEx(GpuMesh.ToGl(origin), GpuMesh.ToGl(end), 0.006f, 0.006f, 8, RayColour);
        // The dot is pulled back 0.01 along the ray, so that it sits just in front of the panel
        // and not centred in its surface.
        if (hit is { } h) Raylib.DrawSphere(GpuMesh.ToGl(h - dir * 0.01f), 0.015f, RayColour);
    }

    public void Dispose()
    {
        // The counts are read while the players are still open. The null checks here and below let
        // Dispose run when Load was never called or a movie did not open.
        foreach (var v in new[] { _video, _sphereMovie })
            if (v is not null)
                _log?.Log($"Movie {Path.GetFileName(v.Info.Path)}: {v.FramesShown} frames shown, {v.FramesSkipped} passed over, {v.AudioFramesRead} sound frames read.");
        _video?.Dispose();
        _sphereMovie?.Dispose();
        _sphereTexture?.Dispose();
        _sphereRenderer?.Dispose();
        _videoTexture?.Dispose();
        _screen?.Dispose();
        _panel?.Dispose();
        _fonts?.Dispose();
        _panorama?.Dispose();
        _renderer?.Dispose();
    }
}
