/*
 * Derives the view axes, per-pixel rays and a Raylib camera from one pose, staying in engine space
 * until ToCamera converts to GL.
 */
using System.Numerics;
using FieldTrip.Engine.Objects;
using Raylib_cs;
using Transform = FieldTrip.Engine.Objects.Transform;

namespace FieldTrip.Desktop.Rendering;

/// <summary>Where the eye is and where it looks, in engine space; what both panorama renderers draw from.</summary>
public readonly record struct ViewPose(Vector3 Position, Quaternion Rotation, float VerticalFovDegrees = 60f)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public static ViewPose From(Transform transform, float verticalFovDegrees = 60f) =>
        new(transform.Position, transform.Rotation, verticalFovDegrees);

    /// <summary>
    /// Euler takes pitch before yaw, the reverse of the parameters here.
    /// </summary>
    public static ViewPose FromYawPitch(float yawDegrees, float pitchDegrees, float verticalFovDegrees = 60f) =>
        new(Vector3.Zero, Rotations.Euler(pitchDegrees, yawDegrees, 0f), verticalFovDegrees);

    /// <summary>The direction from the eye through a window pixel (y downwards).</summary>
    public Vector3 RayThrough(Vector2 pixel, int width, int height)
    {
        // Dividing by 360 halves the angle while converting to radians: 60° gives tan 30°, about
        // 0.577.
        var tanHalf = MathF.Tan(VerticalFovDegrees * MathF.PI / 360f);
        // The field of view is vertical, so only x is scaled by the aspect ratio; the window's
        // centre gives 0, hence Forward itself.
        var x = (2f * pixel.X / width - 1f) * tanHalf * width / height;
        var y = (1f - 2f * pixel.Y / height) * tanHalf;
        return Vector3.Normalize(Forward + x * Right + y * Up);
    }

    /// <summary>
    /// Raylib wants a target point, not a direction, hence Position + Forward.
    /// </summary>
    public Camera3D ToCamera() => new(
        GpuMesh.ToGl(Position), GpuMesh.ToGl(Position + Forward), GpuMesh.ToGl(Up), VerticalFovDegrees, CameraProjection.Perspective);
}
