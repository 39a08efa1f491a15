/*
 * Checks which calls an audio source makes on its output, and when. The constructor hands the host
 * a backend that writes each call down as text, then sets up a one-second clip. The tests play,
 * pause or mute the source, run host time forward and compare the recorded list, so an extra or
 * missing call fails as well as a wrong one.
 */
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;

namespace FieldTrip.Engine.Tests.Media;

public sealed class AudioSourceTests : IDisposable
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = new();

        public void Play(AudioClip clip, double fromSeconds, bool loop) => Calls.Add($"play {clip.Name} {fromSeconds:0.00}{(loop ? " loop" : "")}");

        public void Stop() => Calls.Add("stop");

        public void Pause() => Calls.Add("pause");

        public void SetVolume(float volume) => Calls.Add($"volume {volume:0.00}");

        public void Dispose() => Calls.Add("dispose");
    }

    private readonly GameHost _host = new(HostOptions.ForTests());
    private readonly RecordingBackend _backend = new();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        MediaBackends.For(_host).CreateAudio = () => _backend;
        MediaBackends.For(_host).ListenerVolume = 0.5f;
        _source = _host.CreateObject("Narrator").AddComponent<AudioSource>();
        _source.Clip = new AudioClip("line1", 1.0);
        _source.Volume = 0.8f;
        // Drops whatever the setup above caused, so the expected lists hold only the test's own
        // calls.
        _backend.Calls.Clear();
    }

    [Fact]
    public void The_clock_ends_a_clip_that_does_not_loop_and_stops_its_output()
    {
        _source.Play();
        _host.RunFor(1.5, 20);

        Assert.Equal(["play line1 0.00", "stop"], _backend.Calls);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_is_left_to_loop_and_a_paused_one_goes_on_from_where_it_stopped()
    {
        _source.Loop = true;
        _source.Play();
        _host.RunFor(1.25, 20);
        _source.Pause();
        var pausedAt = _source.Time;
        _host.RunFor(1, 20);
        _source.UnPause();

        // 1.25 s into a 1 s loop is about 0.25 s; the range leaves room for the length of a frame.
        Assert.InRange(pausedAt, 0.1, 0.3);
        // The backend has no resume call, so going on is a new play from the paused time.
        Assert.Equal(["play line1 0.00 loop", "pause", $"play line1 {pausedAt:0.00} loop"], _backend.Calls);
    }

    [Fact]
    public void The_output_gets_the_sources_volume_times_the_listeners_and_nothing_when_muted()
    {
        _source.Mute = true;
        _source.Mute = false;
        MediaBackends.For(_host).ListenerVolume = 1f;
        _host.RunFrames(1);

        // Muted gives 0, unmuting gives 0.8 * 0.5 = 0.40, and the full listener volume gives 0.8 *
        // 1 = 0.80.
        Assert.Equal(["volume 0.00", "volume 0.40", "volume 0.80"], _backend.Calls);
    }

    public void Dispose() => _host.Dispose();
}
