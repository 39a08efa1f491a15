/*
 * Runs the player on real ffmpeg output while the test alone moves the movie's time. Most tests
 * probe the frame-code movie, build a player on a ManualTime clock, seek or play, then advance the
 * clock and call WaitForFrame, which gives the decoder real time to deliver. The frame number is
 * then read back from the picture itself, so a wrong picture fails even if the player's own count
 * is right.
 */
using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Media;

public class VideoPlayerTests
{
    // A safety net for a stalled decoder, not a speed target: a loaded machine once needed more than 20 s.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The probe reports failure as null with a message, which becomes an exception here so that a
    /// broken set-up shows ffmpeg's reason.
    /// </summary>
    private static VideoInfo Probe(string path) =>
        VideoProbe.TryProbe(path, out var error) ?? throw new InvalidOperationException(error);

    [Fact]
    public void The_probe_reads_size_rate_frame_count_and_the_sound_track()
    {
        var info = Probe(TestMovies.FrameCode());
        Assert.Equal((640, 360), (info.Width, info.Height));
        Assert.Equal(30.0, info.FrameRate, 3);
        Assert.Equal(120, info.FrameCount);
        Assert.True(info.HasAudio);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(29)]   // the frame before a key frame
    [InlineData(31)]   // just after one
    [InlineData(77)]
    [InlineData(119)]  // the last
    public void Seeking_shows_exactly_the_frame_asked_for(int frame)
    {
        var info = Probe(TestMovies.FrameCode());
        var time = new ManualTime();
        // With no sink the player has no sound output, so the picture alone is under test.
        using var player = new VideoPlayer(info, createSink: null, time.Clock);

        player.SeekToFrame(frame);

        Assert.True(player.WaitForFrame(frame, Patience), $"frame {frame} never arrived");
        Assert.Equal(frame, FrameCode.Read(player.Current!, info));
        // And playing on from there steps one frame at a time, with no frame held twice.
        player.Play();
        // The cap at 120 keeps the steps inside the movie: from 77 it checks 78 and 79, and from
        // the last frame, 119, it checks none.
        for (var next = frame + 1; next < Math.Min(frame + 3, 120); next++)
        {
            // The extra microsecond puts the clock just past the frame's start, where rounding
            // could otherwise leave it on the frame before.
            time.Advance(1.0 / 30.0 + 1e-6);
            Assert.True(player.WaitForFrame(next, Patience));
            Assert.Equal(next, FrameCode.Read(player.Current!, info));
        }
    }

    [Fact]
    public void A_looping_movie_shows_every_frame_in_order_and_signals_each_loop_once()
    {
        var info = Probe(TestMovies.FrameCode());
        var time = new ManualTime();
        using var player = new VideoPlayer(info, () => new SilentAudioSink(), time.Clock) { IsLooping = true };
        var loops = 0;
        var ended = 0;
        player.LoopPointReached += _ => loops++;
        player.Ended += _ => ended++;

        player.Play();
        Assert.True(player.WaitForFrame(0, Patience));
        for (var step = 1; step <= 300; step++)
        {
            // A hair past each frame's start, so float time never falls just short of it.
            time.Advance(1.0 / 30.0 + (step == 1 ? 1e-6 : 0));
            // Step 119 shows the last frame and step 120 shows frame 0 again, which is also where
            // the loop count goes from 0 to 1.
            var expected = step % 120;
            Assert.True(player.WaitForFrame(expected, Patience), $"step {step}: frame {expected} never arrived");
            Assert.Equal(expected, FrameCode.Read(player.Current!, info));
            Assert.Equal(step / 120, loops);
        }

        Assert.Equal(2, loops);
        // A looping movie passes its end twice in these 300 steps without raising Ended.
        Assert.Equal(0, ended);
        Assert.Equal(VideoState.Playing, player.State);
        // More than the half second the buffer holds: samples went through the (silent) output.
        Assert.True(player.AudioFramesRead > FfmpegAudioDecoder.SampleRate, $"{player.AudioFramesRead} audio frames read");
    }

    [Fact]
    public void A_movie_that_does_not_loop_ends_on_its_last_frame_once()
    {
        var info = Probe(TestMovies.FrameCode());
        var time = new ManualTime();
        using var player = new VideoPlayer(info, createSink: null, time.Clock);
        var loops = 0;
        var ended = 0;
        player.LoopPointReached += _ => loops++;
        player.Ended += _ => ended++;

        player.SeekToFrame(110);
        player.Play();
        Assert.True(player.WaitForFrame(110, Patience));
        // Nine and a half frames on from 110 lands in the middle of frame 119, clear of rounding
        // at either edge and still before the movie's end.
        time.Advance(9.5 / 30.0);
        Assert.True(player.WaitForFrame(119, Patience));
        time.Advance(1.0);
        // The first update past the end raises the events, and the second shows that they are not
        // raised again.
        player.Update();
        player.Update();

        // LoopPointReached also fires when the movie does not loop, together with Ended.
        Assert.Equal((1, 1), (loops, ended));
        Assert.Equal(VideoState.Ended, player.State);
        Assert.Equal(119, FrameCode.Read(player.Current!, info));
    }

    [Fact]
    public void Pausing_holds_the_frame_while_the_clock_runs_on()
    {
        var info = Probe(TestMovies.FrameCode());
        var time = new ManualTime();
        using var player = new VideoPlayer(info, createSink: null, time.Clock);
        player.SeekToFrame(10);
        player.Play();
        Assert.True(player.WaitForFrame(10, Patience));
        // The position becomes 15.05 frames, a little into frame 15, so the later resume does not
        // start on a frame's edge.
        time.Advance(5.05 / 30.0);
        Assert.True(player.WaitForFrame(15, Patience));

        player.Pause();
        time.Advance(2.0);
        player.Update();
        Assert.Equal(15, player.CurrentFrame);

        player.Play();
        // The position goes on from 15.05 to 17.05. Had the two paused seconds counted, it would
        // be 60 frames further.
        time.Advance(2.0 / 30.0);
        Assert.True(player.WaitForFrame(17, Patience));
    }

    [Fact]
    public void Volume_and_mute_reach_the_sound_output_and_pausing_pauses_it()
    {
        var info = Probe(TestMovies.FrameCode());
        var sink = new RecordingAudioSink();
        // This clock is never advanced, so the movie stays at frame 0 while the settings change.
        using var player = new VideoPlayer(info, () => sink, new ManualTime().Clock);
        player.Play();
        Assert.True(player.WaitForFrame(0, Patience));

        player.Volume = 0.4f;
        player.Mute = true;
        player.Mute = false;
        player.Volume = 7f;
        player.Pause();

        // Muting sends 0, unmuting brings back the 0.4 set before, and 7 is limited to 1. Just the
        // last four values are compared, since the player may have set a volume when it started.
        Assert.Equal([0.4f, 0f, 0.4f, 1f], sink.Volumes.Skip(sink.Volumes.Count - 4));
        Assert.True(sink.Paused);
    }

    [Theory]
    [InlineData("missing.mp4", false)]
    [InlineData("not-a-movie.mp4", true)]
    public void A_movie_that_cannot_be_played_is_logged_by_name(string name, bool writeText)
    {
        var dir = Directory.CreateTempSubdirectory("fieldtrip-movie-");
        var path = Path.Combine(dir.FullName, name);
        if (writeText) File.WriteAllText(path, "this is not a movie");
        var errors = new List<string>();

        // Open reports through the callback and returns null instead of throwing, both for a file
        // that is absent and for one that holds plain text.
        var player = VideoPlayer.Open(path, AudioDevice.Silent(), errors.Add);

        Assert.Null(player);
        Assert.Contains(errors, e => e.Contains(name));
    }
}
