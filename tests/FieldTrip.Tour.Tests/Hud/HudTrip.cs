using System.Numerics;
using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Hud;
using FieldTrip.Tour.Tests.Localization;

namespace FieldTrip.Tour.Tests.Hud;

/// <summary>The shipped trip, headless, with helpers to find and press the head-up menu's controls of the active scene.</summary>
internal sealed class HudTrip : IDisposable
{
    private static readonly ComponentRegistry Registry =
        ShippedContent.Registry;

    /// <param name="paths">Where preferences are kept across runs; none kept when not given.</param>
    public HudTrip(string scene, Action<GameHost>? before = null, HostPaths? paths = null)
    {
        Stage.ResetSharedState();
        var root = ContentRoot();
        var source = new ContentSceneSource(root, Registry);
        var options = HostOptions.ForTests(source, source.BuildOrder, root);
        if (paths is not null)
        {
            options = new HostOptions
            {
                Clock = options.Clock,
                SceneSource = source,
                BuildOrder = source.BuildOrder,
                ContentRoot = root,
                Culture = options.Culture,
                Now = options.Now,
                RandomSeed = 1,
                WriteLogFile = false,
                Paths = paths,
                PersistPreferences = true,
            };
        }
        Host = new GameHost(options) { PropagateExceptions = true };
        MediaBackends.For(Host).CreateVideo = () => new ScriptedVideoBackend { ClipFrames = 15 * 30 };
        Host.Log.MessageReceived += e => Log.Add($"{e.Type}: {e.Message}");
        before?.Invoke(Host);
        Host.Scenes.LoadScene(scene);
        Host.RunFrames(2);
    }

    public GameHost Host { get; }

    public List<string> Log { get; } = [];

    public static string ContentRoot() => ShippedContent.Root();

    public string Active => Host.Scenes.ActiveScene!.Name;

    /// <summary>An object of the active scene's head-up menu by its path below the menu, shown or hidden.</summary>
    public GameObject Hud(string path)
    {
        var obj = Host.Scenes.ActiveScene!.FindByPath(path.Length == 0 ? "HUD" : "HUD/" + path);
        Assert.True(obj is not null, $"no HUD/{path} in {Active}");
        return obj!;
    }

    public bool Shown(string path) => Hud(path).ActiveInHierarchy;

    public T Component<T>(string path = "") where T : class => Hud(path).GetComponent<T>()!;

    /// <summary>Presses a shown, interactable button as a click would, then lets a frame pass.</summary>
    public void Press(string path)
    {
        var button = Hud(path).GetComponent<Button>();
        Assert.True(button is not null, $"HUD/{path} is no button");
        Assert.True(button!.GameObject.ActiveInHierarchy, $"HUD/{path} is hidden in {Active}");
        Assert.True(button.IsInteractable(), $"HUD/{path} is not interactable in {Active}");
        button.Press();
        Host.RunFrames(1);
    }

    /// <summary>Which of the named objects are shown, as one line.</summary>
    public string Open(params string[] paths) => string.Join(" ", paths.Where(Shown));

    /// <summary>The centre of a menu element in screen pixels (a screen-space canvas's world units are pixels).</summary>
    public Vector2 Centre(string path)
    {
        var rect = Hud(path).GetComponent<RectTransform>()!;
        var r = rect.Rect;
        var world = Vector3.Transform(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0), rect.Transform.LocalToWorld);
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Moves the mouse over an element and lets the event system see it.</summary>
    public void Hover(string path)
    {
        // The window gives each root canvas its hit-tester; headless, the menu's is added here.
        if (Hud("").GetComponent<CanvasRaycaster>() is null) Hud("").AddComponent<CanvasRaycaster>();
        EventSystem.For(Host);
        InputModel.For(Host).SetMousePosition(Centre(path));
        Host.RunFrames(1);
    }

    /// <summary>A primary click on an element, pressed in one frame and released in the next, as a hand does.</summary>
    public void Click(string path)
    {
        Hover(path);
        var input = InputModel.For(Host);
        input.SetMouseButton(MouseButton.Left, true);
        Host.RunFrames(1);
        input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(1);
    }

    /// <summary>A controller (or keyboard) button pressed for one frame.</summary>
    public void Tap(ControllerButton button, Controller controller = Controller.RTouch)
    {
        var input = InputModel.For(Host);
        input.SetControllerButton(controller, button, true);
        Host.RunFrames(1);
        input.SetControllerButton(controller, button, false);
        Host.RunFrames(1);
    }

    /// <summary>A key pressed for one frame; Esc is also the controller's back, as the window feeds it.</summary>
    public void Key(Key key)
    {
        EventSystem.For(Host);
        var input = InputModel.For(Host);
        input.SetKey(key, true);
        if (key == Engine.Input.Key.Escape) input.SetControllerButton(Controller.RTouch, ControllerButton.Back, true);
        Host.RunFrames(1);
        input.SetKey(key, false);
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, false);
        Host.RunFrames(1);
    }

    /// <summary>Tabs until the keyboard focus is on the menu element at <paramref name="path"/>, then presses Enter.</summary>
    public void TabTo(string path)
    {
        var target = Hud(path);
        for (var i = 0; i < 200 && EventSystem.For(Host).Focus.Current?.GameObject != target; i++) Key(Engine.Input.Key.Tab);
        Assert.True(EventSystem.For(Host).Focus.Current?.GameObject == target, $"Tab never reaches HUD/{path}");
        Key(Engine.Input.Key.Enter);
    }

    public void Dispose()
    {
        Host.Dispose();
        Stage.ResetSharedState();
    }
}
