using System.Numerics;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Where a view direction lands on an equirectangular panorama. The middle of the image (u = 0.5,
/// v = 0.5) is straight ahead (+Z), u grows to the right (+X) and v downwards, so a panorama reads
/// left to right from inside the sphere. The sphere mesh and the full-screen shader share this.
/// </summary>
public static class EquirectMapping
{
    public static Vector2 ToUv(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var lon = MathF.Atan2(d.X, d.Z);
        var lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return new Vector2(0.5f + lon / (2f * MathF.PI), 0.5f - lat / MathF.PI);
    }

    public static Vector3 ToDirection(float u, float v)
    {
        var lon = (u - 0.5f) * 2f * MathF.PI;
        var lat = (0.5f - v) * MathF.PI;
        // Float pi/2 has a cosine just below zero; clamping keeps the poles exact points.
        var c = MathF.Max(0f, MathF.Cos(lat));
        return new Vector3(c * MathF.Sin(lon), MathF.Sin(lat), c * MathF.Cos(lon));
    }
}
