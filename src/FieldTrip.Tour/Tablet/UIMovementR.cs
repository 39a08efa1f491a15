using System.Numerics;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Swings the floating canvas about the upward axis: to the user's right at a positive speed. One
/// button each way can start and stop it with the toggles, which also set the direction.
/// </summary>
public sealed class UIMovementR : UIMovement
{
    protected override Vector3 Axis => Vector3.UnitY;

    public void ToggleRotatingRight()
    {
        isRotating = !isRotating;
        rotateSpeed = MathF.Abs(rotateSpeed);
    }

    public void ToggleRotateLeft()
    {
        isRotating = !isRotating;
        rotateSpeed = -MathF.Abs(rotateSpeed);
    }
}
