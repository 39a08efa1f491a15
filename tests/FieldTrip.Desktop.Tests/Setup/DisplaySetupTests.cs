using System.Diagnostics;
using FieldTrip.Desktop.Tests.Content;

namespace FieldTrip.Desktop.Tests.Setup;

/// <summary>
/// The set-up's virtual screen on a display number no one uses: started without a word on a
/// fresh machine (no lock file yet), found and left alone by a second user, and stopped only by
/// the set-up that started it.
/// </summary>
public class DisplaySetupTests
{
    [Fact]
    public void The_set_up_starts_a_screen_quietly_and_stops_only_the_one_it_started()
    {
        if (!OnPath("Xvfb")) return; // the set-up installs it; without it there is nothing to start
        var n = FreeDisplay();
        var setup = Path.Combine(Path.GetDirectoryName(ShippedContentTests.ContentRoot())!, "scripts", "setup.sh");
        var script = $$"""
            source '{{setup}}'
            unset DISPLAY
            export FIELDTRIP_XVFB_DISPLAY={{n}}
            ensure_display
            first=$XVFB_STARTED
            [ -n "$first" ] && kill -0 "$first" && echo "started $DISPLAY"
            ( XVFB_STARTED=""; unset DISPLAY; ensure_display; [ -z "$XVFB_STARTED" ] && echo "second found it"; stop_display; kill -0 "$first" && echo "second left it" )
            stop_display
            for _ in $(seq 50); do kill -0 "$first" 2>/dev/null || break; sleep 0.1; done
            kill -0 "$first" 2>/dev/null || echo "first stopped it"
            """;

        var (output, errors) = Bash(script);

        Assert.Equal($"started :{n}\nsecond found it\nsecond left it\nfirst stopped it\n", output);
        Assert.Equal("", errors);
    }

    private static int FreeDisplay()
    {
        for (var n = 400 + Environment.ProcessId % 50; n < 600; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("no free display number from 400 to 600");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    private static (string Output, string Errors) Bash(string script)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(script);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill(true);
        return (output.Result, errors.Result);
    }
}
