using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Each time the tablet opens, points its bearing just inside the right edge of the view, worked out
/// from the camera's field of view and the window's shape, so that a wide and a square window alike
/// show the whole tablet at the side; the screen is turned back by as much so that it faces the view.
/// </summary>
public sealed class TabletPlacement : Component
{
    public Transform? bearing;
    public Transform? screen;

    /// <summary>How far out to the view's edge the bearing points, as a share of the half-width.</summary>
    public float edge = 0.97f;

    protected override void OnEnable()
    {
        var camera = Camera.MainFor(this);
        if (camera is null || bearing is null) return;
        var halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var yaw = MathF.Atan(halfHeight * camera.Aspect * edge) * 180f / MathF.PI;
        bearing.LocalEulerAngles = new System.Numerics.Vector3(0, yaw, 0);
        if (screen is not null) screen.LocalEulerAngles = new System.Numerics.Vector3(0, -yaw, 0);
    }
}
