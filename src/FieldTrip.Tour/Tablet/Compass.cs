using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Tablet;

/// <summary>Turns the dial about its own z axis against the participant's heading, each frame.</summary>
public sealed class Compass : Component
{
    public Transform? playerTransform;

    private Vector3 dir;
    private bool turned;

    protected override void Update()
    {
        if (playerTransform is null) return;
        var z = -playerTransform.EulerAngles.Y;
        // Set again only when the heading moved: a transform written every frame is laid out and
        // its panel painted every frame, for a participant who stands still.
        if (turned && z == dir.Z) return;
        dir.Z = z;
        turned = true;
        Transform.LocalEulerAngles = dir;
    }
}
