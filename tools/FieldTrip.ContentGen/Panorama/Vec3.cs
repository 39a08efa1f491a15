namespace FieldTrip.ContentGen.Panorama;

/// <summary>A point in the scene in metres: x east, y north, z up; the viewer stands at the origin.</summary>
public readonly record struct Vec3(double X, double Y, double Z)
{
    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator *(Vec3 a, double k) => new(a.X * k, a.Y * k, a.Z * k);

    public double Ground => Math.Sqrt(X * X + Y * Y);

    public static Vec3 Lerp(Vec3 a, Vec3 b, double t) => a + (b - a) * t;
}
