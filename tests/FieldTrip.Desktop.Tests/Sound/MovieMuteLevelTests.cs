using System.Diagnostics;
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Media;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Media;
using Xunit.Abstractions;
using EngineVideoPlayer = FieldTrip.Engine.Media.VideoPlayer;

namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>
/// A movie's sound on the real device, measured where a listener would hear it: the null sink's
/// monitor, recorded by PulseAudio's own parec while the movie plays, before and after its mute
/// button is pressed.
/// </summary>
[Collection(SoundCollection.Name)]
public sealed class MovieMuteLevelTests(NullSinkSound sound, ITestOutputHelper output)
{
    [SoundTheory]
    [InlineData(0)]
    public void Muting_the_movie_silences_the_sink(int _)
    {
        var scenes = new CodeSceneSource().Add("screen", scene =>
        {
            var movie = scene.CreateObject("Movie", null).AddComponent<EngineVideoPlayer>();
            movie.Url = TestMovies.FrameCode(900);
            scene.CreateObject("Mute", null).AddComponent<MuteButton>().videoPlayer = movie;
        });
        using var host = new GameHost(HostOptions.ForTests(scenes, ["screen"]));
        MediaBackends.For(host).CreateVideo = () => new DesktopVideoBackend(host, sound.Device);
        host.Scenes.LoadScene("screen");
        host.RunFrames(2);
        var player = host.FindObjectOfType<EngineVideoPlayer>()!;
        try
        {
            Listen(host, player);
        }
        finally
        {
            // The device is shared with the other sound tests: the movie's stream must not play on into theirs.
            player.Stop();
            player.Backend.Dispose();
        }
    }

    private void Listen(GameHost host, EngineVideoPlayer player)
    {
        player.Play();
        // The decoders start and the sound reaches the device: listen until it is there (or give up).
        var heard = 0.0;
        var waited = Stopwatch.StartNew();
        while (heard <= 300 && waited.Elapsed < TimeSpan.FromSeconds(20)) heard = Record(host, 0.8);
        host.FindObjectOfType<MuteButton>()!.ToggleMute();
        Play(host, 0.3); // what the device already held drains
        var muted = Record(host, 1.0);
        output.WriteLine($"null sink RMS (s16): playing {heard:0.0}, muted {muted:0.0}");

        Assert.True(heard > 300, $"the movie's tone did not reach the sink (RMS {heard:0.0})");
        Assert.True(muted < heard / 100, $"muted, the sink still carries RMS {muted:0.0} against {heard:0.0}");
    }

    /// <summary>Runs the frame loop in real time, as the window would.</summary>
    private static void Play(GameHost host, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(8);
            var now = clock.Elapsed.TotalSeconds;
            host.Step(now - last);
            last = now;
        }
    }

    /// <summary>The RMS of what the sink plays over <paramref name="seconds"/>, the first tenth of a second left out.</summary>
    private double Record(GameHost host, double seconds)
    {
        var info = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-d", NullSinkSound.SinkName + ".monitor", "--raw", "--format=s16le", "--channels=2", "--rate=48000", "--latency-msec=20" })
            info.ArgumentList.Add(a);
        info.Environment["PULSE_SERVER"] = sound.Server!;
        using var parec = Process.Start(info)!;
        using var captured = new MemoryStream();
        var copy = parec.StandardOutput.BaseStream.CopyToAsync(captured);
        Play(host, seconds);
        parec.Kill();
        parec.WaitForExit();
        try { copy.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        var bytes = captured.ToArray();
        var skip = 48000 * 4 / 10;
        if (bytes.Length <= skip + 4) return 0;
        double sum = 0;
        var n = 0;
        for (var i = skip; i + 1 < bytes.Length; i += 2, n++)
        {
            var s = (short)(bytes[i] | bytes[i + 1] << 8);
            sum += s * (double)s;
        }
        return Math.Sqrt(sum / n);
    }
}
