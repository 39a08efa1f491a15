using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.Interaction;

/// <summary>
/// Keeps its object where a hand would hold a controller, at <see cref="offset"/> from the main
/// camera and turned with it, so that the ray it carries starts in view however the participant
/// looks around.
/// </summary>
public sealed class HeldInView : Component
{
    public Vector3 offset = new(0.22f, -0.25f, 0.35f);

    protected override void LateUpdate()
    {
        var camera = Camera.MainFor(this);
        if (camera is null) return;
        Transform.Position = camera.Transform.TransformPoint(offset);
        Transform.Rotation = camera.Transform.Rotation;
    }
}
