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

    /// <summary>Every code with what it means, as the README and the commands' help list them.</summary>
    public static readonly IReadOnlyList<(int Code, string Meaning)> Meanings =
    [
        (Done, "done"),
        (Failed, "failed: the content has errors, a script check failed, records were not all imported, the screenshot was not written"),
        (BadArgument, "a bad argument: an unknown command or option, a value not accepted, a file named that is not there"),
        (NoDisplay, "no display to open the window on"),
        (BadSettings, "research settings missing or invalid"),
        (Unreachable, "a service could not be reached or started: REDCap did not answer, the dev server's port is taken"),
    ];
}
