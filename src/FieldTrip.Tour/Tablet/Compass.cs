using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Tablet;

/// <summary>Turns the dial about its own z axis against the participant's heading, each frame.</summary>
public sealed class Compass : Component
{
    public Transform? playerTransform;

    private Vector3 dir;

    protected override void Update()
    {
        if (playerTransform is null) return;
        dir.Z = -playerTransform.EulerAngles.Y;
        Transform.LocalEulerAngles = dir;
    }
}
