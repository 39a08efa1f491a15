using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Tests.Events;

/// <summary>
/// A headless host with a camera at the origin looking down +Z, and builders for world-space
/// canvases (1 UI unit = 1 cm) and colliders in front of it.
/// </summary>
internal sealed class PointerRig : IDisposable
{
    public PointerRig()
    {
        Host = new GameHost(HostOptions.ForTests());
        Events = EventSystem.For(Host);
        var cameraObject = Host.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<PhysicsRaycaster>();
    }

    public GameHost Host { get; }

    public EventSystem Events { get; }

    public Camera Camera { get; }

    public List<string> Log { get; } = new();

    public Canvas WorldCanvas(string name, float z, Vector2 size, int sortingOrder = 0)
    {
        var obj = Host.CreateObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        obj.Transform.LocalScale = new Vector3(0.01f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasRaycaster>();
        return canvas;
    }

    /// <summary>A child element with its rectangle centred at <paramref name="position"/> (UI units from the parent's centre).</summary>
    public T Element<T>(string name, GameObject parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    public BoxCollider Cube(string name, Vector3 position)
    {
        var obj = Host.CreateObject(name);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<BoxCollider>();
    }

    public EventRecorder Record(GameObject obj)
    {
        var recorder = obj.AddComponent<EventRecorder>();
        recorder.Log = Log;
        return recorder;
    }

    /// <summary>A ray from the camera to the UI point (x, y) of a canvas at depth <paramref name="z"/>.</summary>
    public static Ray At(float x, float y, float z = 2) => new(Vector3.Zero, new Vector3(x * 0.01f, y * 0.01f, z));

    public PointerEventData Point(Ray ray, bool held) => Events.Process(0, ray, held);

    public void Click(Ray ray)
    {
        Point(ray, false);
        Point(ray, true);
        Point(ray, false);
    }

    public void Dispose() => Host.Dispose();
}
