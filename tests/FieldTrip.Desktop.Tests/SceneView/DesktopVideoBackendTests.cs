/*
 * Runs a one-object scene whose video player decodes through DesktopVideoBackend with a silent
 * audio device, and checks seeking, preloading, failure to open and opening while a probe is
 * pending. Start builds the host, installs the backend and collects logged errors; each test then
 * drives the player and inspects the backend behind it. Decoding does not keep step with the
 * host's frames, so the tests wait for results with a 20 second limit.
 */
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Media;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Scenes;
using EngineVideoPlayer = FieldTrip.Engine.Media.VideoPlayer;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>A scene's video player decoding through the desktop's movie player.</summary>
public class DesktopVideoBackendTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The error list keeps filling after
    /// the return, since the log handler adds to the same instance.
    /// </summary>
    private static (GameHost Host, EngineVideoPlayer Player, List<string> Errors) Start(string url)
    {
        var scenes = new CodeSceneSource().Add("movie", scene => scene.CreateObject("Screen", null).AddComponent<EngineVideoPlayer>().Url = url);
        var host = new GameHost(HostOptions.ForTests(scenes, ["movie"]));
        var errors = new List<string>();
        // Subscribed before the scene loads, so errors logged while the movie opens are caught
        // too.
        host.Log.MessageReceived += e => { if (e.Type >= LogType.Error) errors.Add(e.Message); };
        // Must be set before the scene loads, or the player could get its backend from another
        // factory.
        MediaBackends.For(host).CreateVideo = () => new DesktopVideoBackend(host, AudioDevice.Silent());
        host.Scenes.LoadScene("movie");
        host.RunFrames(2);
        return (host, host.FindObjectOfType<EngineVideoPlayer>()!, errors);
    }

    [Fact]
    public void A_movie_opens_with_its_frame_count_and_sound_track_and_a_seek_shows_that_frame()
    {
        var (host, player, errors) = Start(TestMovies.FrameCode());
        using var _ = host;

        // The seek is made without calling Play, so the frame has to arrive on a player that is
        // not running.
        player.Frame = 60;
        var backend = (DesktopVideoBackend)player.Backend;
        var shown = backend.Player!.WaitForFrame(60, TimeSpan.FromSeconds(20));

        Assert.Empty(errors);
        Assert.Equal(120ul, player.FrameCount);
        Assert.Equal((ushort)1, player.AudioTrackCount);
        Assert.True(shown, "frame 60 never arrived");
        Assert.Equal(60, player.Frame);
        // The number is read out of the decoded picture itself, which catches a wrong picture
        // shown under a correct frame counter.
        Assert.Equal(60, FrameCode.Read(backend.Frame!, backend.Info!));
    }

    [Fact]
    public void A_preloaded_movie_decodes_ahead_while_paused_and_playing_it_keeps_those_decoders()
    {
        var (host, player, errors) = Start(TestMovies.FrameCode());
        using var _ = host;
        var backend = (DesktopVideoBackend)player.Backend;

        backend.Preload(player.Url!);
        var decodedAhead = SpinWait.SpinUntil(() => backend.Player!.FramesDecoded > 0, TimeSpan.FromSeconds(20));
        // Kept from before Play, so the reference comparison below fails if playing replaces the
        // preloaded decoder with a new one.
        var preloaded = backend.Player;
        player.Play();
        host.RunFrames(1);

        Assert.Empty(errors);
        Assert.True(decodedAhead, "nothing was decoded ahead");
        Assert.False(backend.IsPreloaded);
        Assert.Same(preloaded, backend.Player);
        // Playback may already be past frame 0 when the wait begins, so a later current frame
        // counts as well.
        Assert.True(backend.Player!.WaitForFrame(0, TimeSpan.FromSeconds(20)) || backend.Player.CurrentFrame > 0, "the preloaded movie did not play");
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_movie_that_cannot_be_opened_is_logged_by_name_and_still_reaches_its_end_so_the_trip_goes_on()
    {
        var (host, player, errors) = Start("no-such-transition.mp4");
        using var _ = host;
        var ends = 0;
        player.LoopPointReached += _ => ends++;

        player.Play();
        host.RunFor(2, 30);

        Assert.Contains(errors, e => e.Contains("no-such-transition.mp4"));
        Assert.True(((DesktopVideoBackend)player.Backend).Failed);
        // Exactly one end is expected: none would leave a listener waiting, and a second would run
        // its handler twice.
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_movie_asked_to_play_while_its_probe_is_still_on_its_way_opens_when_it_is_known_and_plays_from_its_start()
    {
        // A file of its own, so no other test has it probed already.
        var movie = Path.Combine(Path.GetTempPath(), $"fieldtrip-warming-{Guid.NewGuid():N}.mp4");
        File.Copy(TestMovies.FrameCode(), movie);
        try
        {
            // Deliberately not awaited, so the player can be asked to play before the probe's
            // result is known.
            var warming = VideoProbeCache.Warm([movie]);
            var (host, player, errors) = Start(movie);
            using var _ = host;
            var backend = (DesktopVideoBackend)player.Backend;
            using var decoder = backend; // its ffmpeg stops with the test, not after the next one

            player.Play();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // A missing player counts as frame -1, so the loop goes on both while the movie is
            // unopened and while no frame has been shown.
            while ((backend.Player?.CurrentFrame ?? -1) < 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                host.Step();
                Thread.Sleep(5);
            }

            Assert.True(warming.IsCompleted);
            Assert.Empty(errors);
            Assert.True(player.IsPlaying);
            Assert.Equal(120ul, player.FrameCount);
            Assert.True(backend.Player!.CurrentFrame >= 0, "the movie never showed a frame");
        }
        finally
        {
            // The using declarations inside the try are disposed before this runs, decoder first
            // and then host, so both are finished with the movie when it is deleted.
            File.Delete(movie);
        }
    }
}
