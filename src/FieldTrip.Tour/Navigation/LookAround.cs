using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;

namespace FieldTrip.Tour.Navigation;

/// <summary>Head-look by mouse: while a mouse button is held, pointer motion turns the camera.</summary>
public sealed class LookAround : Component
{
    public enum RotationAxes
    {
        MouseXAndY = 0,
        MouseX = 1,
        MouseY = 2,
    }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 3f;
    public float sensitivityY = 3f;

    // Yaw is unlimited; the limits are kept for scenes that set them.
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;

    // Accumulated pitch; survives disabling so the next drag goes on from where the last one ended.
    private float rotationY;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.FreezeRotation = true;
    }

    protected override void Update()
    {
        var input = InputModel.For(Host);
        var primary = input.GetMouseButton(0);
        var secondary = input.GetMouseButton(1);
        if ((primary || secondary) && axes == RotationAxes.MouseXAndY)
        {
            var yaw = Transform.LocalEulerAngles.Y + input.GetAxis("Mouse X") * sensitivityX;
            rotationY += input.GetAxis("Mouse Y") * sensitivityY;
            rotationY = Math.Clamp(rotationY, minimumY, maximumY);
            Transform.LocalEulerAngles = new System.Numerics.Vector3(-rotationY, yaw, 0f);
        }
        else if (primary && axes == RotationAxes.MouseX)
        {
            Transform.Rotate(new System.Numerics.Vector3(0f, input.GetAxis("Mouse X") * sensitivityX, 0f));
        }
    }
}
