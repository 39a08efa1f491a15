using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Tablet;

/// <summary>Spins its object slowly about its own z axis.</summary>
public sealed class rotation2D : Component
{
    public float rotationSpeed = 1f;

    protected override void Update() => Transform.Rotate(new Vector3(0, 0, rotationSpeed * Host.Time.DeltaTime));
}
