namespace FieldTrip.Engine.Objects;

/// <summary>Rounding as the components expect it from the host.</summary>
public static class HostMath
{
    /// <summary>The nearest whole number, a half going to the even neighbour (1.5 and 2.5 both give 2).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
