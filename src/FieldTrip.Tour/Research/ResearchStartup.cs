using FieldTrip.Engine.Hosting;

namespace FieldTrip.Tour.Research;

/// <summary>What the app does for research data when it starts, and what a new process starts from.</summary>
public static class ResearchStartup
{
    /// <summary>
    /// Loads the settings from the user's config directory and the environment, checks the token
    /// shapes (an error naming the setting, never the value), asks the project which record fields
    /// it lacks, and stores offline whatever an earlier process left in flight. Returns the settings, also made current.
    /// </summary>
    public static ResearchSettings Start(GameHost host, IDictionary<string, string?>? environment = null)
    {
        var settings = ResearchSettings.Load(host.Options.Paths.ConfigDir, environment);
        ResearchSettings.Current = settings;
        if (settings.Validate(host.Log)) MetadataCheck.Start(host, settings);
        SendTracker.RecoverPending(host);
        return settings;
    }

    /// <summary>Forgets every class-wide piece of a run: the action log, the record name, the sends in memory.</summary>
    public static void ResetProcess()
    {
        timestamp.ResetLog();
        RecordID.ResetRun();
        SendTracker.Reset();
    }
}
