using System.Numerics;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Tests.Interaction;

/// <summary>
/// One shipped scene on the manual clock, with scripted movies, and a participant's mouse: look
/// towards a point, move the pointer onto it, click it. Every press goes through the real event
/// system, so what a test clicks is what the scene lets a participant reach.
/// </summary>
internal sealed class ShippedScene : IDisposable
{
    public GameHost Host { get; }

    /// <summary>The movies the scene opened, in the order its players asked for a decoder.</summary>
    public List<ScriptedVideoBackend> Movies { get; } = new();

    /// <param name="paths">The host's folders; a fresh temporary set when null (one device of several runs passes the same).</param>
    public ShippedScene(string scene, ulong movieFrames = 1000, bool moviesMissing = false, Action<GameHost>? beforeFirstFrame = null, HostPaths? paths = null)
    {
        var root = ContentRoot();
        var registry = ShippedContent.Registry;
        var source = new ContentSceneSource(root, registry);
        var options = HostOptions.ForTests(source, source.BuildOrder, root);
        Host = new GameHost(paths is null ? options : new HostOptions
        {
            Clock = options.Clock,
            SceneSource = options.SceneSource,
            BuildOrder = options.BuildOrder,
            Paths = paths,
            ContentRoot = options.ContentRoot,
            Culture = options.Culture,
            Now = options.Now,
            RandomSeed = options.RandomSeed,
            WriteLogFile = false,
            PersistPreferences = false,
        });
        MediaBackends.For(Host).CreateVideo = () =>
        {
            var movie = new ScriptedVideoBackend { ClipFrames = movieFrames, Missing = moviesMissing };
            Movies.Add(movie);
            return movie;
        };
        EventSystem.For(Host); // the pointer's frame step joins the host on first use
        Host.Scenes.SceneLoaded += (loaded, _) => { foreach (var r in loaded.RootObjects) AddCanvasHitTesters(r, false); };
        Host.Scenes.LoadScene(scene);
        beforeFirstFrame?.Invoke(Host);
        Host.RunFrames(2);
    }

    // As the window does for every scene it loads: a root canvas without a hit-tester gets one.
    private static void AddCanvasHitTesters(GameObject obj, bool insideCanvas)
    {
        var isCanvas = obj.GetComponent<Canvas>() is not null;
        if (isCanvas && !insideCanvas && obj.GetComponent<CanvasRaycaster>() is null) obj.AddComponent<CanvasRaycaster>();
        for (var i = 0; i < obj.Transform.ChildCount; i++) AddCanvasHitTesters(obj.Transform.GetChild(i).GameObject, insideCanvas || isCanvas);
    }

    public static string ContentRoot() => ShippedContent.Root();

    public GameObject Object(string path) =>
        Host.Scenes.ActiveScene!.FindByPath(path) ?? throw new InvalidOperationException($"no {path} in {Host.Scenes.ActiveScene!.Name}");

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    /// <summary>The world point at <paramref name="x"/>, <paramref name="y"/> (0..1 across, 0..1 up) of a UI rectangle.</summary>
    public Vector3 OnRect(string path, float x = 0.5f, float y = 0.5f)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Get<RectTransform>(path).GetWorldCorners(c); // bottom-left, top-left, top-right, bottom-right
        var bottom = Vector3.Lerp(c[0], c[3], x);
        var top = Vector3.Lerp(c[1], c[2], x);
        return Vector3.Lerp(bottom, top, y);
    }

    /// <summary>The centre of a UI rectangle, or the position of an object without one.</summary>
    public Vector3 At(string path) => Object(path).GetComponent<RectTransform>() is not null ? OnRect(path) : Object(path).Transform.Position;

    /// <summary>
    /// Turns the view towards <paramref name="world"/> (level: head-look keeps its own pitch while
    /// a button is held) and puts the mouse on it.
    /// </summary>
    public void PointAt(Vector3 world)
    {
        var camera = Camera.Main(Host)!;
        var d = world - camera.Transform.Position;
        camera.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(d.X, d.Z) * 180 / MathF.PI, 0);
        MoveMouse(world);
    }

    /// <summary>Moves the mouse onto <paramref name="world"/> without turning the view (for a drag).</summary>
    public void MoveMouse(Vector3 world)
    {
        var screen = Camera.Main(Host)!.WorldToScreenPoint(world);
        InputModel.For(Host).SetMousePosition(new Vector2(screen.X, screen.Y));
        Host.Step();
    }

    public void PointAt(string path) => PointAt(At(path));

    public void Press(bool down)
    {
        InputModel.For(Host).SetMouseButton(MouseButton.Left, down);
        Host.Step();
    }

    public void Click(Vector3 world)
    {
        PointAt(world);
        Press(true);
        Press(false);
    }

    public void Click(string path) => Click(At(path));

    /// <summary>The mouse onto the open sky straight up, where nothing can be hit.</summary>
    public void PointAway() => MoveMouse(Camera.Main(Host)!.Transform.TransformPoint(new Vector3(0, 25, 40)));

    public void Dispose() => Host.Dispose();
}
