using FieldTrip.Desktop.Tests.Gpu;

namespace FieldTrip.Desktop.Tests.Smoke;

/// <summary>
/// The app ended from outside: a kill -9 takes its movie decoders with it, and SIGTERM or SIGINT
/// quit the way Ctrl+Q does (the quit is logged, preferences written, exit code 0).
/// </summary>
[Collection(SceneView.SharedPointerCollection.Name)]
public class AppEndingTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void A_killed_app_takes_its_ffmpeg_decoders_with_it()
    {
        using var app = new RunningApp("play", "--scene", "Intro", "--windowed", "640x360");
        List<(int Id, string Name)> decoders = [];
        Assert.True(RunningApp.WaitFor(() => (decoders = app.Children().Where(c => c.Name == "ffmpeg").ToList()).Count > 0, Limit),
            "the intro movie never started a decoder: " + app.Errors);

        // Stopped, as Ctrl+Z in the terminal stops them: a stopped decoder never writes again, so
        // only the kernel's parent-death signal can end it once the app is gone.
        foreach (var d in decoders) RunningApp.Signal(d.Id, "STOP");
        app.Signal("KILL");

        try
        {
            Assert.True(RunningApp.WaitFor(() => decoders.All(d => !RunningApp.IsAlive(d.Id)), Limit),
                $"decoders {string.Join(", ", decoders.Where(d => RunningApp.IsAlive(d.Id)).Select(d => d.Id))} outlived the app");
        }
        finally
        {
            foreach (var d in decoders.Where(d => RunningApp.IsAlive(d.Id))) RunningApp.Signal(d.Id, "KILL");
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_quits_a_headless_run_the_way_ctrl_q_does(string signal) => QuitsOn(signal, "--headless");

    [DisplayFact]
    public void A_signal_quits_the_window_the_way_ctrl_q_does() => QuitsOn("TERM", "--windowed", "640x360");

    private static void QuitsOn(string signal, params string[] mode)
    {
        var script = Path.Combine(Directory.CreateTempSubdirectory("fieldtrip-signal-").FullName, "long.txt");
        File.WriteAllText(script, "wait 100000\n");
        using var app = new RunningApp(["play", "--script", script, .. mode]);
        // The log is flushed within a second, so its first line says the run is under way (and
        // listening: it listens before it checks the content).
        Assert.True(RunningApp.WaitFor(() => app.Files.LogText.Length > 0, Limit), app.Errors);

        app.Signal(signal);

        Assert.Equal(0, app.WaitForExit(Limit));
        Assert.Contains($"Quit on SIG{signal}.", app.Files.LogText);
        Assert.Contains("Quit requested.", app.Files.LogText);
        Assert.True(File.Exists(Path.Combine(app.Files.Root, "config", "preferences.json")), "preferences were not written");
    }
}
