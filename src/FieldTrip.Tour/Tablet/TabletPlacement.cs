using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.Tablet;

/// <summary>
/// Each time the tablet opens, points its bearing just inside the right edge of the view, worked out
/// from the camera's field of view and the window's shape, so that a wide and a square window alike
/// show the whole tablet at the side; the screen is turned back by as much so that it faces the view.
/// Opened again after a swing, it is back at its place.
/// </summary>
public sealed class TabletPlacement : Component
{
    public Transform? bearing;
    public Transform? screen;

    /// <summary>How far out to the view's edge the bearing points, as a share of the half-width.</summary>
    public float edge = 0.97f;

    /// <summary>Opens the tablet when it is put away and puts it away when it is open, for one button that does both.</summary>
    public void ToggleTablet() => GameObject.SetActive(!GameObject.ActiveSelf);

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
