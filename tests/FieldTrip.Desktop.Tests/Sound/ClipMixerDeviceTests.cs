/*
 * Plays a short tone through a real mixer and device, with a game host stepped in near real time,
 * to show that a looping AudioSource keeps sounding after its clip's length has passed. The first
 * scene holds the only source; loading the second, empty scene must then close its stream and drop
 * it from the mixer.
 */
using System.Diagnostics;
using FieldTrip.Desktop.Media;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>A scene's audio source heard on the null sink through the mixer the window installs.</summary>
[Collection(SoundCollection.Name)]
public sealed class ClipMixerDeviceTests(NullSinkSound sound)
{
    [SoundTheory]
    [InlineData("ogg")]
    [InlineData("wav")]
    public void A_looping_source_is_heard_past_its_clips_length_until_its_scene_goes(string extension)
    {
        var root = Path.GetDirectoryName(TestSounds.Tone(extension))!;
        // The clip's path is the bare file name because the host's content root is the folder
        // holding the tone.
        var clip = new AudioClip("tone", TestSounds.ToneSeconds, Path.GetFileName(TestSounds.Tone(extension)));
        var scenes = new CodeSceneSource()
            .Add("river", scene =>
            {
                var source = scene.CreateObject("River", null).AddComponent<AudioSource>();
                source.Clip = clip;
                source.Loop = true;
                source.PlayOnAwake = true;
            })
            .Add("quiet", _ => { });
        using var host = new GameHost(HostOptions.ForTests(scenes, ["river", "quiet"], root));
        var errors = new List<string>();
        host.Log.MessageReceived += e => errors.Add(e.Message);
        var mixer = ClipMixer.Install(host, sound.Device)!;

        host.Scenes.LoadScene("river");
        var clock = Stopwatch.StartNew();
        // Each turn advances the host by 0.01 s and sleeps 10 ms, so game time roughly follows the
        // device's. The ten-second limit ends the loop if no sound is heard, leaving the assertion
        // below to fail with the seconds reached.
        while (mixer.SecondsHeard < 2.5 * TestSounds.ToneSeconds && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step(0.01);
            Thread.Sleep(10);
        }
        var source = host.Find("River")!.GetComponent<AudioSource>()!;

        Assert.True(mixer.SecondsHeard >= 2.5 * TestSounds.ToneSeconds, $"heard {mixer.SecondsHeard:0.000} s");
        Assert.True(source.IsPlaying);
        Assert.Empty(errors);

        host.Scenes.LoadScene("quiet");
        host.RunFrames(2);
        Assert.Equal(0, mixer.OpenStreams);
        Assert.Empty(mixer.Sources);
    }
}
