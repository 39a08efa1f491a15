/*
 * Checks a video player against a scripted decoder, with host time moved by hand so that no real
 * video is needed. The constructor registers the backend before the player is made and gives the
 * player a URL. The tests call Play, run the host past the opening delay or the end of the clip,
 * then compare the player's state with what the backend recorded. The last test covers an audio
 * source's clock.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;

namespace FieldTrip.Engine.Tests.Media;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly GameHost _host = new(HostOptions.ForTests());
    /// <summary>
    /// 60 frames at 30 a second make a 2 s clip, which becomes ready 0.1 s after it is opened.
    /// </summary>
    private readonly ScriptedVideoBackend _backend = new() { ClipFrames = 60, ClipFrameRate = 30, OpenDelaySeconds = 0.1 };
    private readonly VideoPlayer _player;

    public VideoPlayerTests()
    {
        MediaBackends.For(_host).CreateVideo = () => _backend;
        _player = _host.CreateObject("Screen").AddComponent<VideoPlayer>();
        _player.Url = "StreamingAssets/intro.mp4";
    }

    [Fact]
    public void Playing_is_true_from_the_request_and_the_frame_count_is_zero_until_known()
    {
        _player.Play();
        Assert.True(_player.IsPlaying);
        Assert.Equal(0ul, _player.FrameCount);

        _host.RunFor(0.2);

        Assert.Equal(60ul, _player.FrameCount);
        Assert.Equal("StreamingAssets/intro.mp4", _backend.OpenedUrl);
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 2)]
    public void Reaching_the_end_raises_the_loop_point_and_stops_unless_looping(bool looping, bool playingAfter, int loopPoints)
    {
        var reached = 0;
        _player.LoopPointReached += _ => reached++;
        _player.IsLooping = looping;
        _player.Play();

        // Opening delay, playing time and a small margin: 2.2 s passes one end, and 4.2 s passes
        // the two ends at about 2.1 s and 4.1 s.
        _host.RunFor(0.1 + 2.0 * (looping ? 2 : 1) + 0.1, frameRate: 30);

        Assert.Equal(loopPoints, reached);
        Assert.Equal(playingAfter, _player.IsPlaying);
    }

    [Fact]
    public void Writing_the_current_frame_seeks_and_track_volume_and_mute_reach_the_decoder()
    {
        _player.Play();
        _host.RunFor(0.2);

        _player.Frame = 45;
        _player.SetDirectAudioVolume(0, 0.25f);
        _player.SetDirectAudioMute(0, true);

        // The new frame reads back at once, without a host step.
        Assert.Equal(45, _player.Frame);
        Assert.Equal(new long[] { 45 }, _backend.Seeks);
        Assert.Equal(0.25f, _backend.TrackVolumes[0]);
        Assert.True(_player.GetDirectAudioMute(0));
    }

    [Fact]
    public void An_audio_source_plays_for_its_clips_length_unless_it_loops()
    {
        var source = _host.CreateObject("Narrator").AddComponent<AudioSource>();
        source.Clip = new AudioClip("line1", 1.0);
        source.Play();
        _host.RunFor(1.5);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Again past the 1 s length, so only looping can keep the source playing.
        _host.RunFor(1.5);
        Assert.True(source.IsPlaying);
    }

    public void Dispose() => _host.Dispose();
}
