namespace FieldTrip.ContentGen.Panorama;

/// <summary>
/// The image mapping of every panorama: x = width * (0.5 + heading / 360) with heading 0 = north at
/// the centre and growing eastward (east at 3/4 of the width, south at both edges); y = height *
/// (0.5 - elevation / 180), so the horizon is the middle row.
/// </summary>
public readonly record struct Equirect(int Width, int Height, double Eye)
{
    public float PxPerDegree => Width / 360f;

    /// <summary>Scale of sizes given for the standard 4096-pixel width.</summary>
    public float Scale => Width / 4096f;

    public float X(double heading) => (float)(Width * (0.5 + heading / 360.0));

    public float Y(double elevation) => (float)(Height * (0.5 - elevation / 180.0));

    public static double Heading(Vec3 p) => Math.Atan2(p.X, p.Y) * 180 / Math.PI;

    public double Elevation(Vec3 p) => Math.Atan2(p.Z - Eye, p.Ground) * 180 / Math.PI;

    /// <summary>Angular size in degrees of a length seen square-on at the point's distance.</summary>
    public double AngularSize(Vec3 at, double metres)
    {
        var d = Math.Sqrt(at.X * at.X + at.Y * at.Y + (at.Z - Eye) * (at.Z - Eye));
        return 2 * Math.Atan2(metres / 2, Math.Max(d, 0.01)) * 180 / Math.PI;
    }

    public double Distance(Vec3 p) => Math.Sqrt(p.X * p.X + p.Y * p.Y + (p.Z - Eye) * (p.Z - Eye));
}
