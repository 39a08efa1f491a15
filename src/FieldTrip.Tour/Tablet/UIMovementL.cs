using System.Numerics;

namespace FieldTrip.Tour.Tablet;

/// <summary>Swings the floating canvas about the downward axis: to the user's left at a positive speed.</summary>
public sealed class UIMovementL : UIMovement
{
    protected override Vector3 Axis => -Vector3.UnitY;
}
