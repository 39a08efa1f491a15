/*
 * Connects a VolumeControl to a video player in a small scene, presses its volume steps and reads
 * the volume that reaches the desktop decoder. The expected value is a square, because the
 * displayed volume and the global volume both scale the sound.
 */
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Media;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Media;
using EngineVideoPlayer = FieldTrip.Engine.Media.VideoPlayer;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>A movie's volume control on the desktop's decoder: the read-out's volume, scaled again by the global volume it sets.</summary>
public class MovieVolumeTests
{
    /// <summary>
    /// Both rows start from 50 % and move by one step of 10 points: down gives 0.4, heard at 0.4 x
    /// 0.4 = 0.16.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.36f)] // 60 % shown, heard at 0.6 x 0.6
    [InlineData(0, 1, 0.16f)] // 40 %: 16 %
    public void A_volume_step_is_heard_at_the_read_out_times_the_global_volume(int ups, int downs, float heard)
    {
        var scenes = new CodeSceneSource().Add("screen", scene =>
        {
            var movie = scene.CreateObject("Movie", null).AddComponent<EngineVideoPlayer>();
            movie.Url = TestMovies.FrameCode();
            scene.CreateObject("Volume", null).AddComponent<VolumeControl>().videoPlayer = movie;
        });
        using var host = new GameHost(HostOptions.ForTests(scenes, ["screen"]));
        MediaBackends.For(host).CreateVideo = () => new DesktopVideoBackend(host, AudioDevice.Silent());
        host.Scenes.LoadScene("screen");
        host.RunFrames(2);
        var player = host.FindObjectOfType<EngineVideoPlayer>()!;
        using var decoder = player.Backend; // its ffmpeg stops with the test
        player.Play();
        var volume = host.FindObjectOfType<VolumeControl>()!;
        for (var i = 0; i < ups; i++) volume.IncreaseVolume();
        for (var i = 0; i < downs; i++) volume.DecreaseVolume();
        // One frame runs after the presses, before the decoder's volume is read.
        host.Step();
        // Compared to three decimals, since the product of two floats need not equal the literal
        // exactly.
        Assert.Equal(heard, ((DesktopVideoBackend)player.Backend).Player!.Volume, 3);
    }
}
