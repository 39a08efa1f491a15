/*
 * Seeks the frame-code movie, uploads the decoded frame, draws it at the movie's own size and
 * reads the frame number back from the pixels, with no tolerance.
 */
using FieldTrip.Desktop.Media;
using FieldTrip.Desktop.Tests.Media;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.Gpu;

[Collection(GpuCollection.Name)]
public class VideoTextureTests(GpuFixture gpu)
{
    [DisplayTheory]
    [InlineData(5)]
    [InlineData(86)]
    public void The_drawn_texture_carries_the_frame_that_was_sought(int frame)
    {
        var info = VideoProbe.TryProbe(TestMovies.FrameCode(), out var error) ?? throw new InvalidOperationException(error);
        using var player = new VideoPlayer(info, createSink: null, () => 0);
        player.SeekToFrame(frame);
        Assert.True(player.WaitForFrame(frame, TimeSpan.FromSeconds(90)));

        var texture = gpu.Run(() => new VideoTexture(info));
        var pixels = gpu.Render(info.Width, info.Height, () =>
        {
            texture.Upload(player.Current!);
            // Drawn one to one, so pixels[x, y] is the movie's own pixel there, as FrameCode.Read
            // is given it.
            texture.Draw(new Rectangle(0, 0, info.Width, info.Height), Color.White);
        });
        gpu.Run(() => { texture.Dispose(); return 0; });

        Assert.Equal(frame, FrameCode.Read((x, y) => pixels[x, y].G));
        // Below the strip the movie's dark blue background must come out blue, not green or grey.
        var background = pixels[320, 200];
        // For a background of (32,64,96) blue leads red by 64 and green by 32, which clears the
        // margins of 40 and 10; a grey has no lead and fails.
        Assert.True(background.B > background.R + 40 && background.B > background.G + 10, $"background ({background.R},{background.G},{background.B})");
    }
}
