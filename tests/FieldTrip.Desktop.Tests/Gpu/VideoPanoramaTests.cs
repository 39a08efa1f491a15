/*
 * Seeks the frame-code movie, draws the frame around the camera and checks two directions: one
 * that lands on a block of the frame number's strip, and straight ahead, where the background must
 * show.
 */
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.Tests.Media;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.Gpu;

[Collection(GpuCollection.Name)]
public class VideoPanoramaTests(GpuFixture gpu)
{
    /// <summary>
    /// Bit 6 is worth 64: frame 64 sets it and shows white, while 63 sets the six bits below it and
    /// must still show background.
    /// </summary>
    [DisplayTheory]
    // 80° up at yaw 30° lands on block 9 of the strip (20 rows down), the frame number's bit 6.
    [InlineData(64, 30f, -80f, true)]
    [InlineData(0, 30f, -80f, false)]
    [InlineData(63, 30f, -80f, false)]
    public void A_360_movie_drawn_around_the_camera_shows_its_frame_where_the_camera_looks(int frame, float yaw, float pitch, bool white)
    {
        var info = VideoProbe.TryProbe(TestMovies.FrameCode(), out var error) ?? throw new InvalidOperationException(error);
        using var player = new VideoPlayer(info, createSink: null, () => 0);
        player.SeekToFrame(frame);
        Assert.True(player.WaitForFrame(frame, TimeSpan.FromSeconds(90)));
        var (texture, renderer) = gpu.Run(() => (new VideoTexture(info, wrapAround: true), new VideoPanoramaRenderer()));

        // The upload sits inside the draw action because it needs the GL thread; [80, 45] is the
        // centre of the 160 by 90 target.
        Color Look(float y, float p) => gpu.Render(160, 90, () =>
        {
            texture.Upload(player.Current!);
            renderer.Draw(texture, ViewPose.FromYawPitch(y, p), 160, 90);
        })[80, 45];
        var up = Look(yaw, pitch);
        var ahead = Look(0, 0);
        gpu.Run(() => { texture.Dispose(); renderer.Dispose(); return 0; });

        // A clear bit is no block at all: the movie's dark blue background, as straight ahead.
        var background = new Color(32, 64, 96, 255);
        PixelAssert.IsNear(white ? Color.White : background, up, $"frame {frame} looking up", tolerance: 20);
        PixelAssert.IsNear(background, ahead, "looking ahead", tolerance: 20);
    }
}
