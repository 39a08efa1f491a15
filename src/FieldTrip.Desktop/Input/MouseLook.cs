using FieldTrip.Engine.Objects;

namespace FieldTrip.Desktop.Input;

/// <summary>
/// Turns its object while the left button drags, as if grabbing the panorama: drag right and the
/// view turns left. Pitch stops short of straight up and down so yaw never flips.
/// </summary>
public sealed class MouseLook : Component
{
    public float DegreesPerPixel { get; set; } = 0.15f;

    public float MaxPitch { get; set; } = 85f;

    public float Yaw { get; private set; }

    public float Pitch { get; private set; }

    protected override void Start()
    {
        var e = Transform.LocalEulerAngles;
        Yaw = e.Y;
        Pitch = e.X > 180f ? e.X - 360f : e.X;
    }

    protected override void Update()
    {
        var input = Host.GetSystem<DesktopInput>();
        if (input is null || !input.Pointer.LeftDown) return;
        Turn(input.Pointer.Delta.X, input.Pointer.Delta.Y);
    }

    /// <summary>Applies a drag of (dx, dy) pixels.</summary>
    public void Turn(float dx, float dy)
    {
        Yaw = Rotations.Wrap(Yaw - dx * DegreesPerPixel);
        Pitch = Math.Clamp(Pitch - dy * DegreesPerPixel, -MaxPitch, MaxPitch);
        Transform.LocalRotation = Rotations.Euler(Pitch, Yaw, 0f);
    }
}
