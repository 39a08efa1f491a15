namespace FieldTrip.Tour.Media;

/// <summary>The one step rule both volume controls share.</summary>
internal static class VolumeStep
{
    /// <summary>
    /// The volume after one step, kept in 0..1 and on a 1/10 000 grid, so that ten steps of 0.1
    /// from 1 land on 0 instead of a float's residue that still reads as sound.
    /// </summary>
    public static float Apply(float volume, float increment) =>
        MathF.Round(Math.Clamp(volume + increment, 0f, 1f) * 10_000f) / 10_000f;
}
