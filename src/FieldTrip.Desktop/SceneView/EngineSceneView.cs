using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FieldTrip.Desktop.Demo;
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.RichText;
using FieldTrip.Engine.UI;
using Raylib_cs;
using Camera = FieldTrip.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using EngineVideoPlayer = FieldTrip.Engine.Media.VideoPlayer;
using Material = Raylib_cs.Material;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Draws whatever the engine's loaded scenes hold, from the main camera: meshes with their
/// materials (the photosphere is one), world-space canvases as panels in the scene, line
/// renderers, controller rays, playing videos, and screen-space canvases on top. Nothing here decides what the trip
/// does; pointer events come from the engine's event system, which casts the mouse ray from the
/// same camera with the same field of view and screen size, so a click hits what is drawn.
/// </summary>
public sealed class EngineSceneView : IDesktopView
{
    public static readonly Color RayColour = new(80, 200, 255, 255);
    private const float RayLength = 5f;
    private const int FontPixels = 64;

    private GpuMeshCache? _meshes;
    private TextureCache? _textures;
    private FontSet? _fonts;
    private RichTextProvider? _layout;
    private CanvasPainter? _painter;
    private SceneMeshRenderer? _meshRenderer;
    private readonly Dictionary<Canvas, WorldCanvasPanel> _panels = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<DesktopVideoBackend, VideoSurface> _videos = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIDrawItem> _items = new(256);
    private readonly List<(Canvas Canvas, int Start, int End)> _world = new(), _screen = new();
    private readonly SceneTarget _target = new();
    private readonly PanoramaBackdrop _backdrop = new();
    private readonly List<Vector3> _backdropOthers = new();
    private readonly PanelPaintTarget _paintTarget = new();

    // Screen-space canvases are painted every frame: one mapping to window pixels, made once.
    private int _screenHeight;
    private CanvasPainter.ToPixel? _toScreen;
    private readonly List<(float Distance, Canvas Canvas)> _worldOrder = new();
    private readonly List<MeshRenderer> _renderers = new(), _allRenderers = new();
    // Filled each frame from the scenes, kept between frames so that walking them allocates nothing.
    private readonly List<EngineVideoPlayer> _players = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ControllerRayPointer> _pointers = new();
    private readonly Dictionary<MeshRenderer, Texture2D> _videoTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> _stalePanels = new();
    private readonly List<DesktopVideoBackend> _staleVideos = new();
    private long _frame;

    public TextureCache? Textures => _textures;

    public GpuMeshCache? Meshes => _meshes;

    public void Load(DesktopContext context)
    {
        var host = context.Host;
        var root = host.Resources.ContentRoot;
        DisplayEnvironment.Apply(FieldTrip.Engine.Rendering.DisplaySettings.For(host), host.Log);
        _meshes = new GpuMeshCache(host.Log);
        _textures = new TextureCache(root, context.MaxTextureSize, host.Log);
        _fonts = new FontSet(root, FontPixels, host.Log.Error);
        _layout = new RichTextProvider(Metrics(root, host.Log.Error));
        CodeWarmer.StartOnce(host.Log);
        // What the whole run keeps (the prefabs read, what starting up made) goes to the old
        // generation before the first frame: read at the first station instead and moved by
        // the young collections there, it held one of its frames 20–30 ms.
        _aheadSource = host.Scenes.Source as Content.ContentSceneSource;
        if (_aheadSource is { } source)
        {
            var reading = Stopwatch.GetTimestamp();
            var prefabs = source.ReadPrefabs();
            GC.Collect();
            host.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Read {prefabs} prefabs ahead and collected in {Stopwatch.GetElapsedTime(reading).TotalMilliseconds:0} ms."));
        }
        // Texts that bring no layout of their own use this one, so their links are hit where drawn.
        Text.DefaultLayoutProvider ??= _layout;
        _painter = new CanvasPainter(_fonts, _layout, _textures);
        _meshRenderer = new SceneMeshRenderer(_meshes, _textures);
        var warming = Stopwatch.GetTimestamp();
        _backdrop.Warm(_meshRenderer, context.Width, context.Height);
        host.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Photosphere drawing made ready in {Stopwatch.GetElapsedTime(warming).TotalMilliseconds:0} ms."));
        _paintTarget.Prepare(_fonts[Demo.FontStyle.Regular]);
        var audio = context.Audio;
        MediaBackends.For(host).CreateVideo = () => new DesktopVideoBackend(host, audio);
        // The trip's movies are few and small to ask about; knowing them before any scene opens
        // one keeps ffprobe out of the frame that starts a transition.
        _ = VideoProbeCache.Warm(Movies(host.Resources.StreamingAssetsPath));
        Media.ClipMixer.Install(host, audio);
        // After the new scene's first frame is drawn (its own panorama, prefetched or not, is then
        // on the GPU), the next ones are prepared.
        host.Scenes.SceneLoading += _ => YoungCollectionBeforeLoad();
        host.Scenes.SceneLoaded += (scene, _) =>
        {
            _textures?.SceneStarting();
            _loadedAt = Stopwatch.GetTimestamp();
            _prefetchAfterDraw = (host, scene);
            // The scene is made ready off screen, the old picture kept up, before it is shown.
            _preparing = new Preparing(scene);
            if (_textures is not null) _hiddenPanels.Forget(_textures);
            _aheadBytes = 0;
        };
    }

    private (GameHost Host, Engine.Scenes.Scene Scene)? _prefetchAfterDraw;
    private long _loadedAt;

    /// <summary>Longest the next scenes' pictures and movies wait for the scene being left to go.</summary>
    public static readonly TimeSpan MaxLookAheadWait = TimeSpan.FromSeconds(1);

    // A timed transition adds the next station and unloads the one it leaves a moment later, its
    // movie playing to the end meanwhile: what comes after the new station is prepared once that
    // movie's decoder and the old station have gone, not beside them.
    private bool LookAheadNow(GameHost host) => host.Scenes.SceneCount <= 1 || Stopwatch.GetElapsedTime(_loadedAt) >= MaxLookAheadWait;

    private static IEnumerable<string> Movies(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(f => Path.GetExtension(f).ToLowerInvariant() is ".mp4" or ".m4v" or ".mov" or ".webm" or ".mkv")
            : [];

    /// <summary>
    /// The scenes a participant can go to from <paramref name="scene"/>: the next and the previous
    /// photosphere step (the fly-over's replay is a step back) and, from a station with a timed
    /// transition, the station it leads to.
    /// </summary>
    private IEnumerable<string> NextScenes(GameHost host, Engine.Scenes.Scene scene)
    {
        var order = host.Scenes.BuildOrder;
        if (scene == _leaving)
        {
            // The timed transition under way goes to one station only.
            foreach (var (from, _, to) in Tour.Navigation.TourCatalogue.TimedTransitions)
                if (from == scene.Name) yield return to;
            yield break;
        }
        if (scene.BuildIndex >= 0 && scene.BuildIndex + 1 < order.Count) yield return order[scene.BuildIndex + 1];
        if (scene.BuildIndex > 0 && scene.BuildIndex - 1 < order.Count) yield return order[scene.BuildIndex - 1];
        foreach (var (from, _, to) in Tour.Navigation.TourCatalogue.TimedTransitions)
            if (from == scene.Name) yield return to;
    }

    /// <summary>The panoramas of <see cref="NextScenes"/>: generated panoramas are named after their scene.</summary>
    private IEnumerable<string> NextPanoramas(GameHost host, Engine.Scenes.Scene scene) =>
        NextScenes(host, scene).Select(name => $"generated/panoramas/{name}.jpg");

    /// <summary>Longest a new scene is kept off screen while it is made ready; past it, it is shown as it is.</summary>
    public static readonly TimeSpan MaxPreparing = TimeSpan.FromSeconds(1);

    /// <summary>Time each frame may spend making a new scene ready (its pictures, its panels) while the old picture stays up.</summary>
    public TimeSpan PrepareBudgetPerFrame { get; set; } = TimeSpan.FromMilliseconds(6);

    /// <summary>Time each frame may spend making the objects of the scenes that may come next.</summary>
    public TimeSpan BuildAheadBudgetPerFrame { get; set; } = TimeSpan.FromMilliseconds(2);

    /// <summary>A frame is drawn at least this often even when nothing seems to change, in case something drawn is not in the signature.</summary>
    public const int MaxFramesUndrawn = 300;

    public FrameChange Update(DesktopContext context)
    {
        if (_meshes is null || _painter is null) return FrameChange.Changed;
        var host = context.Host;
        _frame++;
        GroupCanvases(host);
        host.FindObjectsOfType(_players);
        UpdateVideos(_players);
        NoteLeaving(host, context.Width, context.Height);
        foreach (var (canvas, _, _) in _world) PanelFor(canvas).Touch(_frame);
        var switchedOff = _hiddenPanels.SwitchedOffWorldCanvases;
        for (var i = 0; i < switchedOff.Count; i++)
            if (!IsCovered(switchedOff[i].Canvas) && _panels.TryGetValue(switchedOff[i].Canvas, out var ahead)) ahead.Touch(_frame);
        CollectDrawn(host);
        _viewer = Viewer(host, context.Height);
        if (_preparing is { } preparing)
        {
            if (!PrepareStep(preparing, context.FrameStarted) && Stopwatch.GetElapsedTime(preparing.Started) < MaxPreparing) return FrameChange.Preparing;
            _preparing = null;
            _shown = preparing;
            _shownAt = Stopwatch.GetTimestamp();
            return FrameChange.Changed;
        }
        // Texts laid out since the last frame by the trip itself (a hit test) are this frame's
        // work; those laid out ahead for hidden panels are not.
        _textsThisFrame = _layout!.Rebuilds - _textsSeen;
        _hiddenPanels.Step(host, _textures!, context.Height);
        PaintSwitchedOffPanels();
        _aheadSource?.BuildAhead(host.Scenes, BuildAheadBudgetPerFrame);
        _textsSeen = _layout.Rebuilds;
        _signature = FrameSignature.Of(Camera.Main(host), context.Width, context.Height, _items, _renderers, _players, _lines, _pointers,
            EventSystem.For(host), _painter.TexturesVersion, false);
        // The keyboard focus moving is a change to the picture too (its ring).
        _signature = HashCode.Combine(_signature, SceneSpriteDrawer.Signature(_sprites), EventSystem.For(host).Focus.Current, FieldTrip.Engine.Rendering.DisplaySettings.For(host).RenderScale, FieldTrip.Engine.Rendering.DisplaySettings.For(host).AntiAliasing);
        return _signature != _drawnSignature || _frame - _drawnFrame >= MaxFramesUndrawn ? FrameChange.Changed : FrameChange.None;
    }

    public void Skip(DesktopContext context)
    {
        if (_meshes is null) return;
        if (_layout is not null) _textsSeen = _layout.Rebuilds;
        _textsThisFrame = 0;
        _textures?.EndFrame(drawn: false);
        EvictStale();
    }

    public void Draw(DesktopContext context)
    {
        if (_meshes is null || _painter is null) return;
        var host = context.Host;
        var focus = EventSystem.For(host).Focus.Current;
        _painter.FocusRect = focus is { DrawsOwnRing: false } ? focus.FocusRect : null;
        var painted = 0;
        var uploads = _meshes.Uploads;
        _painter.CullOutsideClip = true;
        foreach (var (canvas, start, end) in _world)
            if (PanelFor(canvas).Paint(canvas, _painter, _items, start, end, _frame, _viewer)) painted++;
        var players = _players;

        // Panels are painted into their own textures first: texture modes do not nest.
        var display = FieldTrip.Engine.Rendering.DisplaySettings.For(host);
        var scaled = _target.Begin(display.RenderScale, display.AntiAliasing, context.Width, context.Height);
        var camera = Camera.Main(host);
        if (camera is not null) DrawWorld(host, camera, players, (int)MathF.Round(context.Height * display.RenderScale), scaled);
        _painter.CullOutsideClip = !scaled;
        if (scaled)
        {
            // Screen-space drawing keeps window pixels; the scale maps them onto the smaller or larger target.
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Scalef(display.RenderScale, display.RenderScale, 1f);
        }
        if (camera is not null && focus is { FocusRect: null, DrawsOwnRing: false } && !EventSystem.For(host).IsScreenCovered) DrawFocusPoint(focus, camera, context.Height);
        DrawFullScreenVideos(players, context.Width, context.Height);
        _screenHeight = context.Height;
        _toScreen ??= world => new Vector2(world.X, _screenHeight - world.Y);
        foreach (var (_, start, end) in _screen) _painter.Paint(_items, start, end, _toScreen);
        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            _target.End(context.Width, context.Height);
        }
        _drawnFrame = _frame;
        _drawnSignature = _signature;
        NoteOpening(host, painted);
        if (_shown is { } shown)
        {
            _shown = null;
            PanelsPaintedWhenShown = painted;
            host.Log.Log(string.Create(CultureInfo.InvariantCulture,
                $"Scene {shown.Scene.Name} shown after {shown.Frames} frames made ready off screen ({Stopwatch.GetElapsedTime(shown.Started).TotalMilliseconds:0} ms, {shown.Painted} panel paints); {painted} panels painted and {_meshes.Uploads - uploads} meshes uploaded in its first visible frame."));
        }
        EndFrame(context.FrameStarted);
    }

    private readonly HiddenPanels _hiddenPanels = new();
    private int _passPainted = -1;

    /// <summary>
    /// The panels of world-space canvases that are switched off as a whole (the station's
    /// controls and markers, which closing the narration brings up together) are painted ahead,
    /// one a frame and the smallest first, from the last pass over the hidden panels, and kept
    /// while they stay off: their first visible frame then finds them painted, instead of making
    /// and painting a texture for each (1–4 ms together under software GL). Under software GL a
    /// texture is the process's own memory, so those painted ahead are bounded by
    /// <see cref="PaintedAheadBudget"/>.
    /// </summary>
    private void PaintSwitchedOffPanels()
    {
        if (!_hiddenPanels.PassDone || _passPainted == _hiddenPanels.PassesDone || Stopwatch.GetElapsedTime(_shownAt) < PaintAheadAfter) return;
        // In the trip's part of a frame, as a scene made ready off screen is: a frame that draws
        // nothing new (a station left alone) still gets its panels ready.
        _painter!.CullOutsideClip = true;
        var items = _hiddenPanels.Items;
        var switchedOff = _hiddenPanels.SwitchedOffWorldCanvases;
        var (next, nextBytes, waiting) = (-1, long.MaxValue, false);
        for (var i = 0; i < switchedOff.Count; i++)
        {
            var (canvas, start, end) = switchedOff[i];
            if (canvas.IsDestroyed || canvas.GameObject.IsDestroyed || canvas.GameObject.ActiveInHierarchy || IsCovered(canvas)) continue;
            var panel = PanelFor(canvas);
            if (panel.IsCurrent(canvas, _painter, items, start, end, _viewer)) continue;
            var bytes = panel.TextureBytes(canvas, _viewer);
            if (bytes >= nextBytes || _aheadBytes + bytes > PaintedAheadBudget) continue;
            // Its pictures come from the hidden panels' worker; painted before they are in, the
            // panel would load them here, in this frame. One not kept (past the pictures' budget)
            // would never come: that panel is left to paint when it opens.
            switch (PicturesOf(items, start, end))
            {
                case Pictures.Coming:
                    waiting = true;
                    continue;
                case Pictures.NotKept:
                    continue;
            }
            (next, nextBytes) = (i, bytes);
        }
        if (next >= 0)
        {
            var (canvas, start, end) = switchedOff[next];
            PanelFor(canvas).Paint(canvas, _painter, items, start, end, _frame, _viewer);
            _aheadBytes += nextBytes;
            PanelsPaintedAhead++;
        }
        // Every panel of this pass is current (or left to its opening) once a frame paints none.
        else if (!waiting) _passPainted = _hiddenPanels.PassesDone;
    }

    private enum Pictures { Loaded, Coming, NotKept }

    private Pictures PicturesOf(List<UIDrawItem> items, int start, int end)
    {
        var all = Pictures.Loaded;
        for (var i = start; i < end; i++)
        {
            if (items[i].Graphic is not Engine.UI.Image { ActiveSprite.TexturePath: { } path } || _textures!.IsLoaded(path)) continue;
            if (!_hiddenPanels.Keeps(path)) return Pictures.NotKept;
            all = Pictures.Coming;
        }
        return all;
    }

    /// <summary>Panels of switched-off world-space canvases painted ahead so far.</summary>
    public int PanelsPaintedAhead { get; private set; }

    /// <summary>Bytes of texture the panels of switched-off canvases may be painted into ahead, a scene.</summary>
    public long PaintedAheadBudget { get; set; } = 5L * 1024 * 1024;

    private long _aheadBytes, _shownAt;

    /// <summary>
    /// Panels are painted ahead only this long after a scene is shown: its first second ends a
    /// change (a transition's last frames, the scene's own first ones), which has no time to
    /// spare, and one panel took 4–14 ms.
    /// </summary>
    public static readonly TimeSpan PaintAheadAfter = TimeSpan.FromSeconds(1);
    private int _picturesSeen, _textsSeen, _textsThisFrame, _drawnCount;

    /// <summary>The panels opened so far, each with what its first visible frame had to do.</summary>
    public PanelOpenings Openings { get; } = new();

    /// <summary>Pictures kept ready for the shown scene's panels that are not open.</summary>
    public int PicturesKeptReady => _textures?.Kept.Count ?? 0;

    /// <summary>After a frame is drawn: a panel that opened in it is noted, and logged the first time in a scene (with the world-space panels the frame painted).</summary>
    private void NoteOpening(GameHost host, int panelsPainted)
    {
        var pictures = _textures!.LoadsWhenDrawn - _picturesSeen;
        var texts = _textsThisFrame + _layout!.Rebuilds - _textsSeen;
        _picturesSeen = _textures.LoadsWhenDrawn;
        _textsSeen = _layout.Rebuilds;
        _textsThisFrame = 0;
        if (_shown is not null)
        {
            Openings.SceneShown(_items);
            _drawnCount = _items.Count;
            return;
        }
        var opened = Openings.Drawn(_items, pictures, texts);
        // A panel opened or closed: what the hidden ones would show may have changed with it.
        if (opened is not null || _items.Count != _drawnCount) _hiddenPanels.Invalidate();
        _drawnCount = _items.Count;
        if (opened is { First: true } o)
            host.Log.Log(string.Create(CultureInfo.InvariantCulture,
                $"Panel {o.Panel} first shown ({o.NewElements} new elements): {o.PicturesLoaded} pictures loaded, {o.TextsLaidOut} texts laid out and {panelsPainted} world-space panels painted in its first visible frame; {PicturesKeptReady} pictures kept ready for panels not open."));
    }

    /// <summary>Panels painted in the first visible frame of the last scene shown (0 when they were all made ready before).</summary>
    public int PanelsPaintedWhenShown { get; private set; } = -1;

    private sealed class Preparing(Engine.Scenes.Scene scene)
    {
        public Engine.Scenes.Scene Scene { get; } = scene;
        public long Started { get; } = Stopwatch.GetTimestamp();
        public int Frames { get; set; }
        public int Painted { get; set; }
        public Dictionary<Canvas, int> PaintsOf { get; } = new(ReferenceEqualityComparer.Instance);
    }

    private Preparing? _preparing, _shown;
    private int _signature, _drawnSignature;
    private long _drawnFrame;

    /// <summary>
    /// One frame's share of making the new scene ready while the old picture stays up: the
    /// pictures its meshes and canvases show, then its world-space panels, within the frame's
    /// budget (one piece at least, so it always moves on). Ready once every picture is loaded and
    /// every panel shows what its canvas does, or has been painted twice and keeps changing (an
    /// animation, which costs the same shown or not); the scene's first frame of its own (its
    /// components' Start) always comes first.
    /// </summary>
    private bool PrepareStep(Preparing preparing, long frameStarted)
    {
        var started = Stopwatch.GetTimestamp();
        var budget = PrepareBudgetPerFrame;
        // The frame that loaded the scene has spent its time on the load (10–16 ms of a station's
        // objects waking): no panel is painted on top of that, the next frames do it.
        var loaded = frameStarted != 0 && Stopwatch.GetElapsedTime(frameStarted) >= budget;
        var worked = false;
        bool Spent() => loaded || (worked && Stopwatch.GetElapsedTime(started) >= budget);
        preparing.Frames++;
        var ready = preparing.Frames > 1;
        // The app's code is still being compiled ahead (the first scene of a run, its first half
        // second): the scene's first frames would compile what they call, 20–40 ms of them.
        if (CodeWarmer.Running is { IsCompleted: false }) return false;
        // A panorama that was not prefetched decodes on a worker while the frames go on.
        var waiting = false;
        foreach (var r in _renderers)
            if (r.SharedMaterial?.MainTexture is { Length: > 0 } path && !_textures!.LoadAhead(path)) waiting = true;
        if (waiting) return false;
        // Meshes go to the GPU now rather than in the first frame that draws them (a sphere's
        // vertices are converted and copied: some milliseconds).
        foreach (var r in _renderers)
        {
            if (r.MeshFilter?.SharedMesh is not { } mesh || _meshes!.IsCurrent(mesh)) continue;
            if (Spent()) return false;
            _meshes.TryGet(mesh, out _);
            worked = true;
        }
        // Texts are laid out a few a frame before the panels are painted (the menu's texts took
        // 4 ms in the frame that painted it), and pictures come from a worker (the pre-test's
        // map, decoded in a frame, took 40 ms).
        var laidOut = _layout!.Rebuilds;
        foreach (var item in _items)
        {
            if (item.Graphic is not Engine.UI.Text text) continue;
            if (Spent()) return false;
            text.ForceMeshUpdate();
            if (_layout.Rebuilds != laidOut) (worked, laidOut) = (true, _layout.Rebuilds);
        }
        foreach (var item in _items)
            if (item.Graphic is Engine.UI.Image { ActiveSprite.TexturePath: { } path } && !_textures!.LoadPictureAhead(path)) waiting = true;
        if (waiting) return false;
        foreach (var (canvas, start, end) in _world)
        {
            var panel = PanelFor(canvas);
            if (panel.IsCurrent(canvas, _painter!, _items, start, end, _viewer)) continue;
            preparing.PaintsOf.TryGetValue(canvas, out var paints);
            if (paints >= 2) continue;
            if (Spent()) return false;
            panel.Paint(canvas, _painter!, _items, start, end, _frame, _viewer);
            preparing.PaintsOf[canvas] = paints + 1;
            preparing.Painted++;
            worked = true;
            ready = false;
        }
        return ready && !_textures!.HasPutOff;
    }

    private readonly List<Tour.Navigation.TransitionTimer> _timers = new();
    private long _timersFound = -1;
    private Engine.Scenes.Scene? _leaving, _covered;
    private readonly List<string> _coveredPictures = new();

    /// <summary>
    /// A station a timed transition is leaving is not seen again: its movie plays over it until
    /// it is unloaded, and the station it leads to is then shown. Once the transition begins, what
    /// was prepared for the steps either side (a panorama, a scene's objects) is let go; while its
    /// movie covers the whole window, the station's world-space panels are neither painted nor
    /// kept, and its meshes are not drawn and their pictures let go. Some 20–25 MB of the process's
    /// own memory under software GL, beside the movie's decoder.
    /// </summary>
    private void NoteLeaving(GameHost host, int width, int height)
    {
        // The timers are a scene's own, there from its load: looked for once a load, not every frame.
        if (_timersFound != _loadedAt)
        {
            host.FindObjectsOfType(_timers, includeInactive: true);
            _timersFound = _loadedAt;
        }
        Engine.Scenes.Scene? leaving = null;
        foreach (var timer in _timers)
            if (timer.Leaving && !timer.IsDestroyed && timer.IsActiveAndEnabled) leaving = timer.GameObject.Scene;
        if (leaving != _leaving)
        {
            _leaving = leaving;
            _covered = null;
            if (leaving is not null && _prefetchAfterDraw is null)
            {
                _textures?.PrefetchOnly(NextPanoramas(host, leaving));
                _textures?.LetGoOfUnwanted();
                _aheadSource?.CompileAhead(NextScenes(host, leaving));
                // Collected as soon as the station it leads to is made ahead, in one pause: a
                // background collection at once began with a young one of 15–20 ms as the movie started.
                _collectAfter = Stopwatch.GetTimestamp() - (long)(CollectLeftSceneAfter.TotalSeconds * Stopwatch.Frequency);
            }
        }
        // Once covered it stays so until it goes: drawn again, its panorama let go would load in a frame.
        if (_covered is null && leaving is not null && CoversWindow(leaving, width, height))
        {
            _covered = leaving;
            _coveredPictures.Clear();
            foreach (var r in _renderers)
                if (r.GameObject.Scene == leaving && r.SharedMaterial?.MainTexture is { Length: > 0 } path) _coveredPictures.Add(path);
            var pictures = _textures?.LetGoOf(_coveredPictures) ?? 0;
            var panels = 0;
            foreach (var canvas in _panels.Keys)
                if (IsCovered(canvas)) panels++;
            host.Log.Log(string.Create(CultureInfo.InvariantCulture,
                $"Scene {leaving.Name} covered by its transition movie: {panels} world-space panels and {pictures} pictures let go; looking ahead to {string.Join(", ", NextScenes(host, leaving))} only."));
        }
        if (_covered is null) return;
        for (var i = _world.Count - 1; i >= 0; i--)
            if (IsCovered(_world[i].Canvas)) _world.RemoveAt(i);
    }

    private bool IsCovered(Canvas canvas) => _covered is not null && canvas.GameObject.Scene == _covered;

    /// <summary>True when a movie of <paramref name="scene"/> plays over the whole window (drawn full screen, its frame as wide as the window's).</summary>
    private bool CoversWindow(Engine.Scenes.Scene scene, int width, int height)
    {
        foreach (var p in _players)
        {
            if (p.GameObject.Scene != scene || !p.IsActiveAndEnabled || !(p.IsPlaying || p.IsPaused) || p.GetComponent<MeshRenderer>() is not null) continue;
            if (Surface(p) is not { HasFrame: true } surface || surface.Backend.Info is not { } info) continue;
            var (w, h) = Letterboxed(info, width, height);
            if (w >= width - 1 && h >= height - 1) return true;
        }
        return false;
    }

    /// <summary>The meshes, lines and rays to draw this frame, gathered once for the signature and the drawing.</summary>
    private void CollectDrawn(GameHost host)
    {
        _renderers.Clear();
        host.FindObjectsOfType(_allRenderers);
        foreach (var r in _allRenderers)
            if (r.IsVisible && (_covered is null || r.GameObject.Scene != _covered)) _renderers.Add(r);
        _renderers.Sort(static (a, b) =>
        {
            var layer = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
            return layer != 0 ? layer : a.SortingOrder.CompareTo(b.SortingOrder);
        });
        host.FindObjectsOfType(_lines);
        host.FindObjectsOfType(_sprites);
        host.FindObjectsOfType(_pointers);
    }

    /// <summary>The engine's UI draw list, cut into runs of one root canvas each (world-space ones first, in order).</summary>
    private void GroupCanvases(GameHost host)
    {
        UIDrawList.Collect(host, _items);
        _world.Clear();
        _screen.Clear();
        var i = 0;
        while (i < _items.Count)
        {
            var canvas = _items[i].Graphic.Canvas?.RootCanvas;
            var j = i + 1;
            while (j < _items.Count && _items[j].Graphic.Canvas?.RootCanvas == canvas) j++;
            if (canvas is not null) (_items[i].ScreenSpace ? _screen : _world).Add((canvas, i, j));
            i = j;
        }
    }

    /// <summary>The shipped DejaVu faces (or the system's), for measuring text; fixed advances when there are none.</summary>
    public static IFontMetrics Metrics(string contentRoot, Action<string> logError)
    {
        var regular = FontSet.Locate(contentRoot, "DejaVuSans.ttf");
        if (regular is null)
        {
            logError("Cannot find the font DejaVuSans.ttf: text is measured with fixed advances.");
            return new FixedAdvanceMetrics();
        }
        return TrueTypeFontMetrics.Load(regular, FontSet.Locate(contentRoot, "DejaVuSans-Bold.ttf"),
            FontSet.Locate(contentRoot, "DejaVuSans-Oblique.ttf"), FontSet.Locate(contentRoot, "DejaVuSans-BoldOblique.ttf"));
    }

    private PanelViewer _viewer;

    /// <summary>The main camera as world-space panels see it; a scene drawn larger than the window sees them larger.</summary>
    private static PanelViewer Viewer(GameHost host, int screenHeight)
    {
        if (Camera.Main(host) is not { } camera || screenHeight <= 0) return default;
        var scale = MathF.Max(1f, FieldTrip.Engine.Rendering.DisplaySettings.For(host).RenderScale);
        return PanelViewer.For(camera.Transform.Position, camera.FieldOfView, screenHeight * scale);
    }

    private WorldCanvasPanel PanelFor(Canvas canvas)
    {
        if (!_panels.TryGetValue(canvas, out var panel)) _panels[canvas] = panel = new WorldCanvasPanel(_paintTarget);
        return panel;
    }

    private void DrawWorld(GameHost host, Camera camera, List<EngineVideoPlayer> players, int height, bool scaled)
    {
        var view = new ViewPose(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        // Video textures for meshes are filled before 3D mode begins.
        var videoTextures = _videoTextures;
        videoTextures.Clear();
        foreach (var p in players)
            if (p.IsActiveAndEnabled && p.GetComponent<MeshRenderer>() is { } r && Surface(p)?.ColourTexture() is { } t) videoTextures[r] = t;

        Rlgl.SetClipPlanes(Math.Max(0.01, camera.NearClipPlane), Math.Max(camera.NearClipPlane + 1, camera.FarClipPlane));
        var drawn = view.ToCamera();
        _meshRenderer!.Eye = (view.Position, camera.FieldOfView, height);
        _backdropOthers.Clear();
        foreach (var (canvas, _, _) in _world) _backdropOthers.Add(canvas.Transform.Position);
        foreach (var sprite in _sprites) _backdropOthers.Add(sprite.Transform.Position);
        _backdrop.Draw(drawn, view.Position, camera.FieldOfView, _renderers, videoTextures, _backdropOthers, _meshRenderer, _textures!.Version,
            target: 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), keep: !scaled);
        Raylib.BeginMode3D(drawn);
        Rlgl.EnableBackfaceCulling();
        DrawMeshes(videoTextures);
        SceneSpriteDrawer.Draw(_sprites, _textures!);

        _worldOrder.Clear();
        foreach (var (canvas, _, _) in _world) _worldOrder.Add((Vector3.DistanceSquared(canvas.Transform.Position, view.Position), canvas));
        _worldOrder.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, canvas) in _worldOrder) _panels[canvas].Draw(canvas);

        DrawLines();
        DrawRays(host);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    private void DrawMeshes(Dictionary<MeshRenderer, Texture2D> videoTextures)
    {
        var backdrop = _backdrop.Spheres;
        foreach (var r in _renderers)
            if (!backdrop.Contains(r)) _meshRenderer!.Draw(r, videoTextures.TryGetValue(r, out var video) ? video : null);
    }

    /// <summary>Line renderers as tapered cylinders, their colour running from start to end.</summary>
    private void DrawLines()
    {
        foreach (var line in _lines)
        {
            if (!line.IsVisible || line.PositionCount < 2) continue;
            var segments = line.PositionCount - 1;
            for (var i = 0; i < segments; i++)
            {
                float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
                var w0 = line.StartWidth + (line.EndWidth - line.StartWidth) * t0;
                var w1 = line.StartWidth + (line.EndWidth - line.StartWidth) * t1;
                // A swapped material recolours the line (the controller ray lit over something to press).
                var tint = line.SharedMaterial?.Color ?? FieldTrip.Engine.Rendering.Color.White;
                var colour = CanvasPainter.ToRaylib(FieldTrip.Engine.Rendering.Color.Lerp(line.StartColor, line.EndColor, (t0 + t1) / 2) * tint);
                Raylib.DrawCylinderEx(GpuMesh.ToGl(line.GetWorldPosition(i)), GpuMesh.ToGl(line.GetWorldPosition(i + 1)), w0 / 2, w1 / 2, 6, colour);
            }
        }
    }

    private void DrawRays(GameHost host)
    {
        var events = EventSystem.For(host);
        foreach (var pointer in _pointers)
        {
            if (!pointer.IsActiveAndEnabled) continue;
            var origin = pointer.Transform.Position;
            var dir = pointer.Transform.Forward;
            var hit = events.GetPointer(pointer.PointerId).PointerCurrentRaycast;
            var length = hit.GameObject is null ? RayLength : hit.Distance;
            var end = origin + dir * length;
            Raylib.DrawSphere(GpuMesh.ToGl(origin), 0.03f, new Color(220, 220, 220, 255));
            Raylib.DrawCylinderEx(GpuMesh.ToGl(origin), GpuMesh.ToGl(end), 0.006f, 0.006f, 8, RayColour);
            if (hit.GameObject is not null) Raylib.DrawSphere(GpuMesh.ToGl(end - dir * 0.01f), 0.015f, RayColour);
        }
    }

    private VideoSurface? Surface(EngineVideoPlayer player) =>
        player.Backend is DesktopVideoBackend b && _videos.TryGetValue(b, out var s) ? s : null;

    private void UpdateVideos(List<EngineVideoPlayer> players)
    {
        foreach (var p in players)
        {
            if (!p.IsActiveAndEnabled || p.Backend is not DesktopVideoBackend backend) continue;
            if (!_videos.TryGetValue(backend, out var surface)) _videos[backend] = surface = new VideoSurface(backend);
            surface.LastUsed = _frame;
            surface.Update();
        }
    }

    private void DrawFullScreenVideos(List<EngineVideoPlayer> players, int width, int height)
    {
        foreach (var p in players)
        {
            if (!p.IsActiveAndEnabled || !(p.IsPlaying || p.IsPaused) || p.GetComponent<MeshRenderer>() is not null) continue;
            if (p.Backend is DesktopVideoBackend { Failed: true } failed)
            {
                DrawMissingMovie(failed.Path ?? p.Url ?? "", width, height);
                continue;
            }
            var surface = Surface(p);
            if (surface is not { HasFrame: true }) continue;
            var info = surface.Backend.Info!;
            var (w, h) = Letterboxed(info, width, height);
            surface.Draw(new Rectangle((width - w) / 2, (height - h) / 2, w, h));
        }
    }

    /// <summary>A full-screen movie's size on screen, letterboxed: the whole frame, as large as fits.</summary>
    private static (float Width, float Height) Letterboxed(VideoInfo info, int width, int height)
    {
        var k = MathF.Min(width / (float)info.Width, height / (float)info.Height);
        return (info.Width * k, info.Height * k);
    }

    /// <summary>A focused target in the 3D scene (a hotspot) is ringed where it lies on screen.</summary>
    private static void DrawFocusPoint(IFocusTarget focus, Camera camera, int height)
    {
        var at = FocusNavigator.ScreenPoint(focus, camera);
        if (at.Y < 0) return;
        var centre = new Vector2(at.X, height - at.Y);
        Raylib.DrawRing(centre, 26, 34, 0, 360, 48, new Color(20, 20, 20, 230));
        Raylib.DrawRing(centre, 28, 33, 0, 360, 48, CanvasPainter.FocusColour);
    }

    private void DrawMissingMovie(string path, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, TextureCache.PlaceholderGrey);
        var label = Path.GetFileName(path);
        var size = Math.Max(20, height / 24);
        Raylib.DrawText(label, (width - Raylib.MeasureText(label, size)) / 2, (height - size) / 2, size, Color.White);
    }

    /// <summary>The new scene's movies that are not playing yet get their first frames decoded now.</summary>
    private void PreloadMovies(Engine.Scenes.Scene scene)
    {
        foreach (var player in _players)
            if (player.GameObject.Scene == scene && !player.IsPlaying && !string.IsNullOrEmpty(player.Url) && player.Backend is DesktopVideoBackend backend)
                backend.Preload(player.Url);
    }

    private void EndFrame(long frameStarted)
    {
        _meshes!.EndFrame();
        _textures?.EndFrame();
        if (_prefetchAfterDraw is { } loaded && LookAheadNow(loaded.Host))
        {
            _prefetchAfterDraw = null;
            _panoramasLater = MoviePhotosphere(loaded.Scene) ? loaded : null;
            _textures?.PrefetchOnly(_panoramasLater is null ? NextPanoramas(loaded.Host, loaded.Scene) : []);
            if (_panoramasLater is not null) loaded.Host.Log.Log($"Scene {loaded.Scene.Name}'s photosphere is a movie: the next scenes' panoramas wait for it to stop.");
            _aheadSource?.CompileAhead(NextScenes(loaded.Host, loaded.Scene));
            PreloadMovies(loaded.Scene);
            _textures?.LetGoOfLeftScene();
            // What the left scene held goes back to the system now, before the next scenes'
            // panoramas and the new one's movie build up, not up to two seconds later.
            _trimmedAt = 0;
            _collectAfter = Stopwatch.GetTimestamp();
        }
        if (_panoramasLater is { } later && (!later.Scene.IsLoaded || !MoviePhotosphere(later.Scene)))
        {
            _panoramasLater = null;
            if (later.Scene.IsLoaded) _textures?.PrefetchOnly(NextPanoramas(later.Host, later.Scene));
        }
        CollectInBackgroundWhenDue();
        CollectWhenDue(frameStarted);
        EvictStale();
    }

    private long _collectAfter;
    private bool _youngCollected, _backgroundNext;
    // The scene source when scenes come from a content folder (they are read and made ahead), else null.
    private Content.ContentSceneSource? _aheadSource;
    private (GameHost Host, Engine.Scenes.Scene Scene)? _panoramasLater;

    // A scene whose photosphere is a movie playing (the 360° player) has its movie's decoder
    // resident beside it, 70 MB or so, for as long as it plays: the next scenes' panoramas wait
    // for the movie to stop (the next scene's is made ready at its load, the old picture kept up).
    private bool MoviePhotosphere(Engine.Scenes.Scene scene)
    {
        foreach (var p in _players)
            if (p.GameObject.Scene == scene && p.IsActiveAndEnabled && p.IsPlaying && p.GetComponent<MeshRenderer>() is not null) return true;
        return false;
    }

    /// <summary>How soon after a scene's first frame the objects of the one left may be collected.</summary>
    public static readonly TimeSpan CollectLeftSceneAfter = TimeSpan.FromSeconds(0.5);

    /// <summary>How long that collection waits at most for the next scenes to be made ahead and a quiet frame.</summary>
    public static readonly TimeSpan MaxCollectWait = TimeSpan.FromSeconds(4);

    /// <summary>A frame that has done no more than this by its end is quiet enough for the young collection.</summary>
    public static readonly TimeSpan QuietFrameWork = TimeSpan.FromMilliseconds(5);

    // The left scene's objects go in a background collection: left to the allocation budget,
    // the last station's heap stayed committed for the whole of the 360 player. Before it, a
    // young collection: its pause grows with what it keeps, the objects of the scenes made
    // ahead and what the new scene made as it woke and was laid out, some 3–5 MB, and it held a
    // frame 10–20 ms wherever the allocation budget ran out, most often in a change's first
    // tenth of a second, beside the new scene's first frames. Here it moves them to the old
    // generation once those frames are over and the next scenes are made, in a frame of a
    // scene at rest (a few milliseconds); and just before the next load the young generation,
    // by then holding little that lives, is emptied, so that the new scene's first second
    // starts with the whole allocation budget.
    private void CollectWhenDue(long frameStarted)
    {
        if (_collectAfter == 0) return;
        var since = Stopwatch.GetElapsedTime(_collectAfter);
        if (since < CollectLeftSceneAfter) return;
        // Not in a frame that has already worked more than a frame at rest does (the fly-over's
        // moving camera, a panel painted ahead): the pause adds to it.
        if (since < MaxCollectWait && (_aheadSource is { AheadSettled: false } || (frameStarted != 0 && Stopwatch.GetElapsedTime(frameStarted) > QuietFrameWork))) return;
        _collectAfter = 0;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        _youngCollected = true;
        _backgroundNext = true;
    }

    // The background collection starts a frame after the young one: it begins with a young
    // collection of its own, cheap once the young generation has just been emptied.
    private void CollectInBackgroundWhenDue()
    {
        if (!_backgroundNext) return;
        _backgroundNext = false;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    private void YoungCollectionBeforeLoad()
    {
        // Not when the last scene was left before its objects were moved: that would be the
        // long pause, in the load's own frame. Its collection is not made at all then: the
        // next scene's look-ahead asks for one again.
        _collectAfter = 0;
        if (!_youngCollected) return;
        _youngCollected = false;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }

    private void EvictStale()
    {
        TrimWhenFreed();
        _stalePanels.Clear();
        // A panel whose canvas went with its scene is let go at once: a scene change otherwise
        // held both scenes' panels for a second, at the moment the next scene's are painted.
        foreach (var (canvas, panel) in _panels)
            if (_frame - panel.LastPainted > 60 || canvas.IsDestroyed || canvas.GameObject.IsDestroyed || IsCovered(canvas)) _stalePanels.Add(canvas);
        foreach (var canvas in _stalePanels)
        {
            _panels[canvas].Dispose();
            _panels.Remove(canvas);
        }
        // With no panel left, the target they were painted in goes too (as large as the largest).
        if (_stalePanels.Count > 0 && _panels.Count == 0) _paintTarget.Dispose();
        _staleVideos.Clear();
        foreach (var (backend, surface) in _videos)
            if (_frame - surface.LastUsed > 60 || (surface.HasFrame && backend.Info is null)) _staleVideos.Add(backend);
        foreach (var backend in _staleVideos)
        {
            _videos[backend].Dispose();
            _videos.Remove(backend);
        }
        _freed += _stalePanels.Count + _staleVideos.Count;
    }

    private int _freed, _evictionsSeen;
    private long _trimmedAt;
    private Task? _trim;

    // What a left scene held (its panels' targets, its panorama, under software GL all the
    // process's own memory) goes back to the C heap, which keeps the pages; they are handed back
    // to the system off the frame loop, now and then, so that the same station is not left with
    // more each lap.
    private void TrimWhenFreed()
    {
        var evictions = _textures?.Evictions ?? 0;
        _freed += evictions - _evictionsSeen;
        _evictionsSeen = evictions;
        if (_freed == 0 || _trim is { IsCompleted: false } || Stopwatch.GetElapsedTime(_trimmedAt) < TimeSpan.FromSeconds(2)) return;
        _freed = 0;
        _trimmedAt = Stopwatch.GetTimestamp();
        _trim = Task.Run(NativeHeap.Trim);
    }

    public void Dispose()
    {
        _target.Dispose();
        _backdrop.Dispose();
        foreach (var p in _panels.Values) p.Dispose();
        _panels.Clear();
        _paintTarget.Dispose();
        foreach (var v in _videos.Values) v.Dispose();
        _videos.Clear();
        if (ReferenceEquals(Text.DefaultLayoutProvider, _layout)) Text.DefaultLayoutProvider = null;
        _meshes?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _meshRenderer?.Dispose();
    }
}
