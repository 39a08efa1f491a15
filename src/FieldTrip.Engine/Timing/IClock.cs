namespace FieldTrip.Engine.Timing;

/// <summary>The source of elapsed seconds that drives the frame loop.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started; never goes backwards.</summary>
    double Now { get; }
}
