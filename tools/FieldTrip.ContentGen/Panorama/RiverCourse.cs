using FieldTrip.ContentGen.Sources;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>
/// Where the water is: the river runs from north to south past the viewer, who stands a few metres
/// west of its west bank. A meander swings both banks east and west with distance along the river.
/// </summary>
public sealed class RiverCourse(PanoramaEntry e)
{
    public const double BankOffset = 3;

    public double Width { get; } = e.RiverWidth;

    public double West(double north) =>
        BankOffset + (e.Meander == 0 ? 0 : e.Meander * Math.Sin(north * 2 * Math.PI / (e.Meander * 10)));

    public double East(double north) => West(north) + Width;

    public double Centre(double north) => West(north) + Width / 2;

    public bool IsWater(double east, double north) => east > West(north) && east < East(north);
}
