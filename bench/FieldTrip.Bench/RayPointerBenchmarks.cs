using System.Numerics;
using BenchmarkDotNet.Attributes;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Interaction;

namespace FieldTrip.Bench;

/// <summary>
/// The controller ray's per-frame colour check against a photosphere's worth of things: 3
/// interactables with colliders, 200 buttons on panels around the viewer and 300 plain objects.
/// The marker sits in the open (the whole check runs: the sphere query, then the walk of the point
/// targets) or on an interactable (the query finds it at once). Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RayPointerBenchmarks
{
    private GameHost _host = null!;
    private RayPointer _ray = null!;
    private Transform _marker = null!;
    private Vector3 _open, _onHeron;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(HostOptions.ForTests());
        var random = new Random(11);
        for (var i = 0; i < 3; i++)
        {
            var item = _host.CreateObject($"Item{i}");
            item.Tag = PhysicsButton.InteractableTag;
            item.Transform.LocalPosition = new Vector3(3 * MathF.Sin(i * 2.1f), 0, 3 * MathF.Cos(i * 2.1f));
            item.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.05f);
            item.AddComponent<PhysicsButton>();
        }
        for (var i = 0; i < 200; i++)
            _host.CreateObject($"Button{i}").AddComponent<Button>().Transform.LocalPosition =
                new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 4 - 2, random.NextSingle() * 10 - 5);
        for (var i = 0; i < 300; i++) _host.CreateObject($"Thing{i}").Transform.LocalPosition = new Vector3(random.NextSingle() * 20 - 10, 0, random.NextSingle() * 20 - 10);
        var hand = _host.CreateObject("Hand");
        var line = hand.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        var marker = _host.CreateObject("EndMarker");
        _marker = marker.Transform;
        _ray = hand.AddComponent<RayPointer>();
        _ray.lineRenderer = line;
        _ray.itemToTrack = _marker;
        _ray.lineActivatedMaterial = new Material("lit");
        _ray.lineDeactivatedMaterial = new Material("unlit");
        _host.RunFrames(2);
        _open = new Vector3(0, 8, 0);
        _onHeron = _host.Find("Item0")!.Transform.Position;
        _marker.Position = _open;
        _ray.detectRayColorChange();
        if (line.SharedMaterial != _ray.lineDeactivatedMaterial) throw new InvalidOperationException("the open marker lit the ray");
        _marker.Position = _onHeron;
        _ray.detectRayColorChange();
        if (line.SharedMaterial != _ray.lineActivatedMaterial) throw new InvalidOperationException("the marker on an interactable did not light the ray");
    }

    [Benchmark]
    public void MarkerInTheOpen()
    {
        _marker.Position = _open;
        _ray.detectRayColorChange();
    }

    [Benchmark]
    public void MarkerOnAnInteractable()
    {
        _marker.Position = _onHeron;
        _ray.detectRayColorChange();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
