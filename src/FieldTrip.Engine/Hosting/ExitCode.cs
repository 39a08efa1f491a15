namespace FieldTrip.Engine.Hosting;

/// <summary>
/// What the <c>fieldtrip</c> commands' exit codes mean, one meaning each, so a script that runs
/// them can tell "fix the command line" from "fix the content" from "start a display".
/// </summary>
public static class ExitCode
{
    public const int Done = 0;

    /// <summary>The command ran and what it did or checked failed: content with errors, a failed script check, records not imported, a screenshot not written.</summary>
    public const int Failed = 1;

    /// <summary>The command line was wrong: an unknown command or option, a value not accepted, a file named that is not there.</summary>
    public const int BadArgument = 2;

    /// <summary>There is no display to open the window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>The research settings (endpoint, tokens) are missing or invalid.</summary>
    public const int BadSettings = 4;

    /// <summary>A service could not be reached or started: REDCap did not answer, the dev server's port is taken.</summary>
    public const int Unreachable = 5;

    /// <summary>The table the README and the commands' help show.</summary>
    public const string Table =
        "Exit codes: 0 done; 1 failed (content errors, a script check, records not imported); 2 bad argument; " +
        "3 no display; 4 research settings missing or invalid; 5 REDCap or the dev server's port unreachable.";
}
