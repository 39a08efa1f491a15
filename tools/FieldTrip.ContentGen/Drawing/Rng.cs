namespace FieldTrip.ContentGen.Drawing;

/// <summary>SplitMix64: a tiny random source whose sequence is fixed by its seed on every platform.</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public Rng(string seed) : this(StableHash.Seed(seed)) { }

    public ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Unit();

    public int Int(int lo, int hiExclusive) => lo + (int)(Unit() * (hiExclusive - lo));
}
