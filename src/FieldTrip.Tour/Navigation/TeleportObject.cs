using System.Numerics;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Tour.Navigation;

/// <summary>Moves its object to a fixed world position on request; rotation and scale stay.</summary>
public sealed class TeleportObject : Component
{
    public Vector3 destinationPosition;

    public void Teleport() => Transform.Position = destinationPosition;
}
