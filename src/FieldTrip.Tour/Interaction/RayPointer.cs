using System.Numerics;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Interaction;

/// <summary>
/// Draws the controller ray as a two-point line to its end marker, in one look while something
/// interactable is at the end and in another while not. With the marker hidden (the ray meets
/// nothing) the ray rests short and straight ahead.
/// </summary>
public sealed class RayPointer : Component
{
    private const float NearRadius = 0.5f;
    private const float OnTheSpot = 0.1f;

    public LineRenderer? lineRenderer;
    public Material? lineActivatedMaterial;
    public Material? lineDeactivatedMaterial;
    public Transform? itemToTrack;
    public float restingLength = 0.3f;

    private readonly Collider[] overlaps = new Collider[32];

    protected override void Update()
    {
        if (lineRenderer is null) return;
        if (itemToTrack is { GameObject.ActiveSelf: true })
        {
            var parent = lineRenderer.Transform.Parent;
            var end = parent is null ? itemToTrack.Position : parent.InverseTransformPoint(itemToTrack.Position);
            lineRenderer.SetPosition(1, end - lineRenderer.Transform.LocalPosition);
        }
        else lineRenderer.SetPosition(1, new Vector3(0, 0, restingLength));
        detectRayColorChange();
    }

    public void detectRayColorChange()
    {
        if (lineRenderer is null) return;
        // Decided from the hit: a hidden marker still sits where the ray last met something, and
        // that stale place must not keep the ray lit.
        var lit = itemToTrack is { GameObject.ActiveSelf: true } && SomethingInteractableAt(itemToTrack.Position);
        var material = lit ? lineActivatedMaterial : lineDeactivatedMaterial;
        if (!ReferenceEquals(lineRenderer.SharedMaterial, material)) lineRenderer.SharedMaterial = material;
    }

    private bool SomethingInteractableAt(Vector3 at)
    {
        var n = PhysicsWorld.For(Host).OverlapSphereNonAlloc(at, NearRadius, overlaps);
        for (var i = 0; i < n; i++)
            if (checkIteractability(overlaps[i].GameObject)) return true;
        var targets = PointTargets.For(Host);
        for (var i = 0; i < targets.Count; i++)
        {
            var obj = targets[i].GameObject;
            if (obj.ActiveInHierarchy && Vector3.Distance(obj.Transform.Position, at) <= OnTheSpot) return true;
        }
        return false;
    }

    public bool checkIteractability(GameObject go) =>
        go.GetComponent<EventTrigger>() is not null || go.GetComponent<PhysicsButton>() is not null || go.GetComponent<Button>() is not null;
}
