/*
 * Drives AudioSource components through a ClipMixer whose streams are fakes, so the commands each
 * stream receives can be compared as text without a sound device. The constructor wires the host,
 * its log and the mixer together; each test then loads a scene, advances frames and reads the
 * shared call list or log. Commands appear in the order given, prefixed with the clip's name. The
 * last test builds its own host instead, to cover a silent device where no mixer is installed.
 */
using FieldTrip.Desktop.Media;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>Audio sources through the mixer onto streams that only write down what they are told.</summary>
public sealed class DesktopAudioBackendTests : IDisposable
{
    /// <summary>
    /// Used only to build and strip paths: the opener below never touches the disk, so the folder
    /// need not exist.
    /// </summary>
    private const string Root = "/trip/content";
    private readonly List<string> _calls = new();
    private readonly List<string> _log = new();
    private readonly GameHost _host;
    private readonly ClipMixer _mixer;

    public DesktopAudioBackendTests()
    {
        var scenes = new CodeSceneSource()
            .Add("menu", scene =>
            {
                Source(scene, "River", "sounds/river.ogg", loop: true);
                Source(scene, "Birds", "sounds/birds.ogg", loop: true);
            })
            .Add("broken", scene =>
            {
                Source(scene, "Gone", "sounds/missing.ogg", loop: false);
                Source(scene, "AlsoGone", "sounds/missing.ogg", loop: false);
            });
        _host = new GameHost(HostOptions.ForTests(scenes, ["menu", "broken"]));
        // The entry's type leads the line, which lets a test pick out errors by their prefix.
        _host.Log.MessageReceived += e => _log.Add($"{e.Type}: {e.Message}");
        _mixer = new ClipMixer(_host.Log, Root, Open);
        // As a system of the host the mixer takes part in its frames, and as the audio factory it
        // supplies the backend for sources. Both are set before a test loads a scene.
        _host.AddSystem(_mixer);
        MediaBackends.For(_host).CreateAudio = _mixer.Create;
    }

    /// <summary>
    /// The mixer's stream opener. A path ending in missing.ogg yields null and a reason, and
    /// records no call; another path is recorded relative to the root, so a wrong folder would show
    /// up in the expected text.
    /// </summary>
    private IClipStream? Open(string file, out string? error)
    {
        error = file.EndsWith("missing.ogg", StringComparison.Ordinal) ? "no such file" : null;
        if (error is not null) return null;
        var name = Path.GetFileNameWithoutExtension(file);
        _calls.Add($"{name}: open {Path.GetRelativePath(Root, file)}");
        return new FakeClipStream(name, _calls);
    }

    /// <summary>
    /// The volume of 0.5 differs from the 1.00 a stream is first given, so the lists show when the
    /// source's own volume arrives. The clip lasts 2 s, longer than the playing time in these
    /// tests, so none reaches its end or wraps.
    /// </summary>
    private static void Source(Scene scene, string name, string path, bool loop)
    {
        var source = scene.CreateObject(name, null).AddComponent<AudioSource>();
        source.Clip = new AudioClip(Path.GetFileNameWithoutExtension(path), 2.0, path);
        source.PlayOnAwake = true;
        source.Loop = loop;
        source.Volume = 0.5f;
    }

    /// <summary>
    /// Looked up afresh on each use, so it does not hold on to a source from a scene that has gone.
    /// </summary>
    private AudioSource River => _host.Find("River")!.GetComponent<AudioSource>()!;

    private List<string> Calls(string name) => _calls.Where(c => c.StartsWith(name + ":", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_source_playing_on_awake_opens_its_file_from_the_content_folder_and_is_topped_up_once_a_frame()
    {
        _host.Scenes.LoadScene("menu");
        // The scene arrives at the end of the first frame; the next two top its streams up.
        _host.RunFrames(3);

        Assert.Equal(
            ["river: open sounds/river.ogg", "river: volume 1.00", "river: loop", "river: stop", "river: play", "river: volume 0.50",
             "river: update", "river: update"],
            Calls("river"));
        Assert.Equal(2, _mixer.OpenStreams);
    }

    /// <summary>
    /// Each row pairs steps, run in order, with the exact commands expected. A paused or stopped
    /// stream gets no update in the next frame. Unpausing starts the stream again at the source's
    /// 0.75 s, whereas playing anew sends no seek. With the listener at 0.5 the source's 0.5
    /// becomes 0.25.
    /// </summary>
    public static TheoryData<string, string[]> Steps => new()
    {
        { "pause", ["river: pause"] },
        { "pause frame", ["river: pause"] },
        { "pause unpause frame", ["river: pause", "river: loop", "river: stop", "river: seek 0.75", "river: play", "river: update"] },
        { "stop frame", ["river: stop"] },
        { "mute frame", ["river: volume 0.00", "river: update"] },
        { "listener frame", ["river: volume 0.25", "river: update"] },
        { "play", ["river: loop", "river: stop", "river: play"] },
    };

    /// <summary>After 0.75 s of the loop, what the model is told and what its stream then hears.</summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void What_the_model_is_told_reaches_the_stream_as_commands(string steps, string[] expected)
    {
        _host.Scenes.LoadScene("menu");
        _host.RunFrames(1);
        // Three steps of 0.25 s give the 0.75 that the seek must carry. The list is cleared
        // afterwards so that opening and starting the clip do not count.
        for (var i = 0; i < 3; i++) _host.Step(0.25);
        _calls.Clear();

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "pause": River.Pause(); break;
                case "unpause": River.UnPause(); break;
                case "stop": River.Stop(); break;
                case "play": River.Play(); break;
                case "mute": River.Mute = true; break;
                case "listener": MediaBackends.For(_host).ListenerVolume = 0.5f; break;
                case "frame": _host.RunFrames(1); break;
            }
        }

        Assert.Equal(expected, Calls("river"));
    }

    [Fact]
    public void A_clip_that_cannot_be_opened_is_reported_once_and_its_sources_keep_the_clock()
    {
        // Two loads of two sources name the same file four times, yet one error line is allowed.
        // After 1 s of a 2 s clip the source must still report playing, though it has no stream.
        _host.Scenes.LoadScene("broken");
        _host.RunFor(1, 20);
        _host.Scenes.LoadScene("broken");
        _host.RunFor(1, 20);

        var error = Assert.Single(_log, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains($"{Root}/sounds/missing.ogg: no such file", error);
        Assert.True(_host.Find("Gone")!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(0, _mixer.OpenStreams);
    }

    [Fact]
    public void Streams_go_with_their_scene()
    {
        // Three loads open two streams each, six in all; the first two scenes' four are disposed
        // and the last scene's two remain.
        for (var i = 0; i < 3; i++)
        {
            _host.Scenes.LoadScene("menu");
            _host.RunFrames(2);
        }

        Assert.Equal(2, _mixer.Sources.Count);
        Assert.Equal(2, _mixer.OpenStreams);
        Assert.Equal(4, _calls.Count(c => c.EndsWith(": dispose", StringComparison.Ordinal)));
        Assert.Equal(3, _calls.Count(c => c == "river: open sounds/river.ogg"));
    }

    [Fact]
    public void Without_a_sound_device_sources_are_silent_say_nothing_and_keep_time()
    {
        using var host = new GameHost(HostOptions.ForTests());
        var logged = new List<LogEntry>();
        host.Log.MessageReceived += logged.Add;

        Assert.Null(ClipMixer.Install(host, AudioDevice.Silent()));
        var source = host.CreateObject("Click").AddComponent<AudioSource>();
        source.Clip = new AudioClip("click", 0.5, "generated/audio/click.wav");
        source.Play();
        // At 0.25 s the 0.5 s clip is still running; the next 0.5 s brings the total to 0.75 s,
        // past its end.
        host.RunFor(0.25, 20);
        Assert.True(source.IsPlaying);
        host.RunFor(0.5, 20);

        Assert.False(source.IsPlaying);
        Assert.Null(host.GetSystem<ClipMixer>());
        Assert.Empty(logged);
    }

    public void Dispose() => _host.Dispose();
}
