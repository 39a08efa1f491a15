namespace FieldTrip.Desktop.Tests.Media;

/// <summary>A clock the test moves.</summary>
public sealed class ManualTime
{
    public double Now { get; private set; }

    public void Advance(double seconds) => Now += seconds;

    public Func<double> Clock => () => Now;
}
