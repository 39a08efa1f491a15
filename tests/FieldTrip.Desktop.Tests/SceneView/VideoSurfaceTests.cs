using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Desktop.Tests.Media;
using FieldTrip.Engine.Hosting;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>A scene video's frame as the colour texture a mesh is drawn with.</summary>
[Collection(GpuCollection.Name)]
public class VideoSurfaceTests(GpuFixture gpu)
{
    [DisplayFact]
    public void The_mesh_texture_holds_the_frame_sought_top_row_first_like_an_image()
    {
        using var host = new GameHost(HostOptions.ForTests());
        using var backend = new DesktopVideoBackend(host, AudioDevice.Silent());
        backend.Open(TestMovies.FrameCode());
        backend.Seek(42);
        Assert.True(backend.Player!.WaitForFrame(42, TimeSpan.FromSeconds(20)), "frame 42 never arrived");
        backend.Tick(0);

        var read = gpu.Run(() =>
        {
            using var surface = new VideoSurface(backend);
            surface.Update();
            var texture = surface.ColourTexture() ?? throw new InvalidOperationException("no colour texture");
            var image = Raylib.LoadImageFromTexture(texture);
            // Image rows come back in the texture's memory order: row 0 is what a mesh shows at the top.
            var frame = FrameCode.Read((x, y) => Raylib.GetImageColor(image, x, y).G);
            Raylib.UnloadImage(image);
            return frame;
        });

        Assert.Equal(42, read);
    }
}
