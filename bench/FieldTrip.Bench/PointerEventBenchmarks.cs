using System.Numerics;
using BenchmarkDotNet.Attributes;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Bench;

/// <summary>
/// One pointer-event pass (hit-test plus the events that follow) against a scene of 30 world-space
/// canvases of five elements each and 200 box colliders around the viewer. The pointer moves
/// between two buttons each call, so every call also sends exit and enter events.
/// </summary>
[MemoryDiagnoser]
public class PointerEventBenchmarks
{
    private GameHost _host = null!;
    private EventSystem _events = null!;
    private Ray _onFirst, _onSecond;
    private bool _flip;
    private int _clicks;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(HostOptions.ForTests());
        _events = EventSystem.For(_host);
        var camera = _host.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<PhysicsRaycaster>();
        for (var i = 0; i < 30; i++)
        {
            // Canvases on a ring around the viewer, the first one straight ahead.
            var angle = i * 12f;
            var obj = _host.CreateObject($"Canvas{i}");
            obj.Transform.LocalRotation = Rotations.Euler(new Vector3(0, angle, 0));
            obj.Transform.LocalPosition = Vector3.Transform(new Vector3(0, 0, 3 + i % 3), obj.Transform.LocalRotation);
            obj.Transform.LocalScale = new Vector3(0.002f);
            obj.AddComponent<RectTransform>().SizeDelta = new Vector2(800, 600);
            obj.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
            obj.AddComponent<CanvasRaycaster>();
            var panel = Child(obj, "Panel", Vector2.Zero, new Vector2(800, 600));
            for (var b = 0; b < 3; b++)
            {
                var button = Child(panel, $"Button{b}", new Vector2(-250 + b * 250, -200), new Vector2(200, 80));
                button.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
                Child(button, "Label", Vector2.Zero, new Vector2(180, 60)).GetComponent<Image>()!.RaycastTarget = false;
            }
        }
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var obj = _host.CreateObject($"Rock{i}");
            obj.Transform.LocalPosition = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 6 - 3, random.NextSingle() * 40 - 20);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        }
        _host.Step();
        // Buttons 0 and 1 of the first canvas (3 m ahead, 0.002 m per UI unit).
        _onFirst = new Ray(Vector3.Zero, new Vector3(-250 * 0.002f, -200 * 0.002f, 3));
        _onSecond = new Ray(Vector3.Zero, new Vector3(0, -200 * 0.002f, 3));
        for (var i = 0; i < 100; i++) PointerPass();
        if (_events.GetPointer(0).PointerCurrentRaycast.GameObject?.Name is not ("Button0" or "Button1"))
            throw new InvalidOperationException("The benchmark ray misses the buttons.");
    }

    [Benchmark]
    public GameObject? PointerPass()
    {
        _flip = !_flip;
        return _events.Process(0, _flip ? _onFirst : _onSecond, held: false).PointerEnter;
    }

    /// <summary>A press on one call and the release (a click) on the next.</summary>
    [Benchmark]
    public GameObject? PointerPassWithClick()
    {
        _flip = !_flip;
        return _events.Process(1, _onFirst, held: _flip).PointerEnter;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        obj.AddComponent<Image>();
        return obj;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
