using System.Numerics;
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Media;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Media;
using Color = Raylib_cs.Color;
using EngineVideoPlayer = FieldTrip.Engine.Media.VideoPlayer;
using Rectangle = Raylib_cs.Rectangle;

namespace FieldTrip.Desktop.Tests.Gpu;

/// <summary>
/// A press on a movie's progress bar, through the event system, seeks the real decoder: the frame
/// drawn from the uploaded texture is the one the bar's fraction names (the frame-code movie, 120 frames).
/// </summary>
[Collection(GpuCollection.Name)]
public class MovieSeekBarTests(GpuFixture gpu)
{
    private const float BarWidth = 100, Depth = 2;

    private static (GameHost Host, EngineVideoPlayer Player) Screen()
    {
        var scenes = new CodeSceneSource().Add("screen", scene =>
        {
            var camera = scene.CreateObject("Main Camera", null);
            camera.Tag = FieldTrip.Engine.Rendering.Camera.MainCameraTag;
            camera.AddComponent<FieldTrip.Engine.Rendering.Camera>();
            // A screen in the world, as the trip's are: a movie with no mesh fills the screen and covers the bar.
            var screen = scene.CreateObject("Movie", null);
            screen.AddComponent<FieldTrip.Engine.Rendering.PrimitiveMesh>().Shape = FieldTrip.Engine.Rendering.PrimitiveShape.Quad;
            var movie = screen.AddComponent<EngineVideoPlayer>();
            movie.Url = TestMovies.FrameCode();
            var canvas = scene.CreateObject("Controls", null);
            canvas.Transform.LocalPosition = new Vector3(0, 0, Depth);
            canvas.Transform.LocalScale = new Vector3(0.01f);
            canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(BarWidth, 20);
            canvas.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
            canvas.AddComponent<CanvasRaycaster>();
            var fill = scene.CreateObject("Fill", canvas.Transform);
            fill.AddComponent<RectTransform>().SizeDelta = new Vector2(BarWidth, 20);
            fill.AddComponent<Image>().Type = ImageType.Filled;
            fill.AddComponent<VideoProgressBar>().videoPlayer = movie;
        });
        var host = new GameHost(HostOptions.ForTests(scenes, ["screen"]));
        MediaBackends.For(host).CreateVideo = () => new DesktopVideoBackend(host, AudioDevice.Silent());
        EventSystem.For(host);
        host.Scenes.LoadScene("screen");
        host.RunFrames(2);
        var player = host.FindObjectOfType<EngineVideoPlayer>()!;
        player.Play();
        return (host, player);
    }

    [DisplayTheory]
    [InlineData(0.25f, 30)]
    [InlineData(0.50f, 60)]
    [InlineData(0.99f, 118)]
    public void The_drawn_frame_is_the_one_the_pressed_fraction_names(float fraction, int frame)
    {
        var (host, player) = Screen();
        using var _ = host;
        using var decoder = player.Backend; // its ffmpeg stops with the test
        // Paused once its first frame is up, as a participant who stops the movie to look for a place in it.
        var backend = (DesktopVideoBackend)player.Backend;
        SpinWait.SpinUntil(() => { host.Step(); return player.FrameCount > 0 && backend.Frame is not null; }, TimeSpan.FromSeconds(30));
        player.Pause();

        // A controller ray from the origin to the bar's point at that fraction, pressed and let go.
        var ray = new Ray(Vector3.Zero, new Vector3((fraction - 0.5f) * BarWidth * 0.01f, 0, Depth));
        var events = EventSystem.For(host);
        events.Process(3, ray, held: true);
        events.Process(3, ray, held: false);

        // The decoder starts again at the sought frame; the player shows it once it has arrived.
        var arrived = SpinWait.SpinUntil(() =>
        {
            host.Step();
            return Math.Abs(player.Frame - frame) <= 1;
        }, TimeSpan.FromSeconds(60));
        Assert.True(arrived, $"the player shows frame {player.Frame}, not {frame}");

        var info = backend.Info!;
        var texture = gpu.Run(() => new VideoTexture(info));
        var pixels = gpu.Render(info.Width, info.Height, () =>
        {
            texture.Upload(backend.Frame!);
            texture.Draw(new Rectangle(0, 0, info.Width, info.Height), Color.White);
        });
        gpu.Run(() => { texture.Dispose(); return 0; });
        Assert.InRange(FrameCode.Read((x, y) => pixels[x, y].G), frame - 1, frame + 1);
    }
}
