/*
 * Hashes lattice points to repeatable numbers in Cell and blends the four around a position in
 * Value, holding no state, so parallel callers can share it.
 */
namespace FieldTrip.ContentGen.Panorama;

/// <summary>Smooth value noise on an integer lattice; the same numbers on every run.</summary>
public static class Noise
{
    public static double Cell(int x, int y)
    {
        unchecked
        {
            // Overflow is meant to wrap here; the result is 24 bits over 2^24, so from 0 up to but
            // not including 1.
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (double)0x1000000;
        }
    }

    public static double Value(double x, double y)
    {
        // Floor, unlike a cast, keeps negative positions continuous: -0.3 lies 0.7 into cell -1.
        var fx = Math.Floor(x);
        var fy = Math.Floor(y);
        int ix = (int)fx, iy = (int)fy;
        double tx = Smooth(x - fx), ty = Smooth(y - fy);
        var top = Cell(ix, iy) + (Cell(ix + 1, iy) - Cell(ix, iy)) * tx;
        var bottom = Cell(ix, iy + 1) + (Cell(ix + 1, iy + 1) - Cell(ix, iy + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    private static double Smooth(double t) => t * t * (3 - 2 * t);
}
