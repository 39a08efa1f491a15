using System.Numerics;
using FieldTrip.Desktop.Commands;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Content;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Timing;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Tests.Ride;

/// <summary>
/// The shipped content opened as the app opens it (every canvas clickable, <c>--lang</c> applied),
/// on the manual clock in a 1280x720 screen without a window, with a participant's mouse and keys
/// going in through the engine's input model.
/// </summary>
internal sealed class FirstRide : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fieldtrip-ride-" + Guid.NewGuid().ToString("N"));

    public FirstRide(string scene, string? language = null)
    {
        Host = ContentTrip.Open(ShippedContentTests.ContentRoot(), AppCommands.Registry(), scene, language, out var error, new ManualClock(), HostPaths.Under(_root), windowInput: false)
            ?? throw new InvalidOperationException(error);
        MediaBackends.For(Host).CreateVideo = static () => new ScriptedVideoBackend { ClipFrames = 15 * 30 };
        Screen.For(Host).SetSize(1280, 720);
        Host.RunFrames(3);
    }

    public GameHost Host { get; }

    public InputModel Input => InputModel.For(Host);

    public string Active => Host.Scenes.ActiveScene!.Name;

    public T Find<T>(string path) where T : class =>
        Host.Scenes.ActiveScene!.FindByPath(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path} in {Active}");

    /// <summary>Where a control of the active scene is on screen, in the engine's pixels.</summary>
    public Vector2 PixelOf(string path) => FocusNavigator.ScreenPoint(Find<Selectable>(path), Camera.Main(Host));

    /// <summary>Where the centre of any element (a graphic without a control) is on screen.</summary>
    public Vector2 PixelOfGraphic(string path)
    {
        var rect = Find<RectTransform>(path);
        var r = rect.Rect;
        var world = Vector3.Transform(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0), rect.Transform.LocalToWorld);
        var p = Camera.Main(Host)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A mouse press and release both between two frames, at a control's place.</summary>
    public void Tap(Vector2 pixel)
    {
        Input.SetMousePosition(pixel);
        Host.RunFrames(1);
        Input.SetMouseButton(MouseButton.Left, true);
        Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(1);
    }

    public void Key(Key key, bool shift = false)
    {
        if (shift) Input.SetKey(Engine.Input.Key.Shift, true);
        Input.SetKey(key, true);
        Input.SetKey(key, false);
        Host.RunFrames(1);
        if (shift) Input.SetKey(Engine.Input.Key.Shift, false);
    }

    public string? Focused => EventSystem.For(Host).Focus.Current?.GameObject.Path;

    /// <summary>Tabs until focus is on <paramref name="path"/> (an object path in the scene); false when Tab never gets there.</summary>
    public bool TabTo(string path)
    {
        Visited.Clear();
        for (var i = 0; i < 40; i++)
        {
            if (Focused == $"{Active}/{path}") return true;
            Key(Engine.Input.Key.Tab);
            Visited.Add(Focused ?? "(nothing)");
        }
        return Focused == $"{Active}/{path}";
    }

    /// <summary>Where the last <see cref="TabTo"/> went on the way, for a failure's message.</summary>
    public List<string> Visited { get; } = new();

    public string Shown(string path) => Find<Text>(path).Value;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
