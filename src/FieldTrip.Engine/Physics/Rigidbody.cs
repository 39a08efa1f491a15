using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Physics;

/// <summary>
/// A body's settings as components read and write them. The trip has no simulated motion, so the
/// host never integrates it; the switches are here so components can set them.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>When set, physics never turns the object (the head-look camera relies on it).</summary>
    public bool FreezeRotation { get; set; }

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public float Mass { get; set; } = 1f;

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }
}
