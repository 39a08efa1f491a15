using FieldTrip.Engine.Hosting;

namespace FieldTrip.Tour.Research;

/// <summary>The time of day as the research fields carry it: the host's clock in its culture's long time pattern.</summary>
internal static class ClockText
{
    public static string Now(GameHost host) => Format(host, host.Now());

    public static string Format(GameHost host, DateTime time) =>
        time.ToString(host.Culture.DateTimeFormat.LongTimePattern, host.Culture);
}
