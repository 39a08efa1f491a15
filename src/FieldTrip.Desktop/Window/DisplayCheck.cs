namespace FieldTrip.Desktop.Window;

/// <summary>Whether a window can be opened at all, and what to tell people when it cannot.</summary>
public static class DisplayCheck
{
    public const int NoDisplayExitCode = FieldTrip.Engine.Hosting.ExitCode.NoDisplay;

    public const string HowToRun =
        "fieldtrip: there is no display to open the window on.\n" +
        "  Run it with ./fieldtrip, which starts a virtual screen (Xvfb) when there is none, or under\n" +
        "  xvfb-run:  xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet fieldtrip.dll [command]\n" +
        "  (Debian: apt-get install xvfb xauth libgl1-mesa-dri).";

    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
