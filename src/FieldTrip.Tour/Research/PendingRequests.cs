using FieldTrip.Engine.Hosting;

namespace FieldTrip.Tour.Research;

/// <summary>Waiting at the app's end for web requests still on their way.</summary>
public static class PendingRequests
{
    /// <summary>
    /// Hands completed requests to their handlers until <paramref name="done"/> says nothing is left
    /// or <paramref name="limit"/> has passed; between looks it runs <paramref name="eachPause"/>
    /// (the window's "Saving your answers…" frame) or sleeps briefly. True when nothing is left.
    /// </summary>
    public static bool Drain(GameHost host, TimeSpan limit, Func<bool> done, Action? eachPause = null)
    {
        var deadline = DateTime.UtcNow + limit;
        host.Web.DrainCompletions(); // answers already in count even when no time is left
        while (!done() && DateTime.UtcNow < deadline)
        {
            host.Web.DrainCompletions();
            if (done()) break;
            if (eachPause is not null) eachPause();
            else Thread.Sleep(5);
        }
        return done();
    }

    /// <summary>
    /// What is left of the quit's wait: the REDCap sends and the map posts are in flight together,
    /// so they share one wait counted from the quit, not one each after the other.
    /// </summary>
    public static TimeSpan LeftOfQuitWait(GameHost host)
    {
        var wait = ResearchSettings.Current.QuitWait;
        if (host.QuitRequestedAt is not { } at) return wait;
        var left = wait - (DateTime.UtcNow - at);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
