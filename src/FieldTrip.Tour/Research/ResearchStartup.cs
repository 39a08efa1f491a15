using FieldTrip.Engine.Hosting;
using FieldTrip.Tour.WatershedMap;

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
        StartForms(host, settings);
        return settings;
    }

    /// <summary>
    /// Checks the map survey's form settings (an error naming the setting, never the value), puts
    /// what an earlier process left in flight into the form offline file, and sends that file's
    /// responses again. Returns the resend, running on the main loop.
    /// </summary>
    public static FormResend StartForms(GameHost host, ResearchSettings settings)
    {
        // A settings file that could not be read is one error already, logged with the REDCap settings.
        if (settings.Problem is null) settings.Forms.Validate(host.Log);
        FormPoster.RecoverPending(host);
        return FormResend.Start(host, settings.Forms);
    }

    /// <summary>Forgets every class-wide piece of a run: the action log, the record name, the sends and posts in memory.</summary>
    public static void ResetProcess()
    {
        timestamp.ResetLog();
        RecordID.ResetRun();
        SendTracker.Reset();
        FormPoster.Reset();
    }
}
