/*
 * Draws a generated test panorama through the panorama renderers and checks the colour of the
 * centre pixel, the point the camera looks at. Both tests go through Centre, which builds the
 * image and texture, lets the renderer prepare, draws one view and releases everything, as
 * separate jobs on the GL thread. Views supplies the combinations of renderer, tile limit and
 * direction.
 */
using FieldTrip.Desktop.Rendering;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.Gpu;

[Collection(GpuCollection.Name)]
public class PhotosphereRenderTests(GpuFixture gpu)
{
    private const int W = 160, H = 90;

    /// <param name="frames">Frames the renderer has had to prepare the panorama (a cube map is built a face a frame).</param>
    private Color Centre(IPanoramaRenderer renderer, int tileLimit, ViewPose view, int frames = 8)
    {
        var image = gpu.Run(() => TestPanorama.Generate(1024, 512));
        try
        {
            // The limits in Views lie either side of the image's 1024 pixel width: 4096 is above
            // it, 512 below.
            var pano = gpu.Run(() => PanoramaTexture.FromImage(image, tileLimit));
            gpu.Run(() =>
            {
                for (var i = 0; i < frames; i++) renderer.Prepare(pano, H, view.VerticalFovDegrees);
                return 0;
            });
            // Called from the test's thread, not from inside gpu.Run: Render queues a job and
            // waits for it, so on the GL thread it would wait for itself for ever.
            var pixels = gpu.Render(W, H, () => renderer.Draw(pano, view, W, H));
            // The renderer passed in is disposed here, so each call of Centre needs a new one.
            gpu.Run(() => { pano.Dispose(); renderer.Dispose(); return 0; });
            return pixels[W / 2, H / 2];
        }
        finally
        {
            gpu.Run(() => { Raylib.UnloadImage(image); return 0; });
        }
    }

    [DisplayFact]
    public void From_inside_a_sphere_shows_the_panorama_only_when_turned_inside_out()
    {
        var ahead = ViewPose.FromYawPitch(0, 0);
        var outward = Centre(gpu.Run(() => new SphereMeshPanoramaRenderer(insideOut: false)), 4096, ahead);
        var inward = Centre(gpu.Run(() => new SphereMeshPanoramaRenderer(insideOut: true)), 4096, ahead);

        // Black is what Render clears the target to, so the outward sphere must leave the centre
        // undrawn.
        PixelAssert.IsNear(Color.Black, outward, "outward-facing sphere", tolerance: 2);
        PixelAssert.IsNear(TestPanorama.AheadMark, inward, "inside-out sphere");
    }

    public static TheoryData<string, int, float, float, string> Views()
    {
        var data = new TheoryData<string, int, float, float, string>();
        foreach (var renderer in new[] { "pass", "mesh", "cube", "cube, first frame" })
            foreach (var tileLimit in new[] { 4096, 512 })
            {
                // Four renderer names, two limits and three directions make 24 cases. Negative
                // pitch looks up.
                data.Add(renderer, tileLimit, 0f, 0f, "ahead");
                data.Add(renderer, tileLimit, 90f, 0f, "right");
                data.Add(renderer, tileLimit, 30f, -89f, "up");
            }
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Views))]
    public void Each_renderer_puts_the_panorama_marks_where_the_camera_looks(string renderer, int tileLimit, float yaw, float pitch, string mark)
    {
        var expected = mark switch { "ahead" => TestPanorama.AheadMark, "right" => TestPanorama.RightMark, _ => TestPanorama.UpMark };

        // In the frame a panorama arrives the cube renderer looks it up straight: its cube map is not built yet.
        var firstFrame = renderer.EndsWith("first frame", StringComparison.Ordinal);
        // "cube, first frame" is cut at the comma to "cube", the name Create gets; the rest just
        // lowers the Prepare calls from 8 to 1.
        var centre = Centre(gpu.Run(() => PanoramaRenderers.Create(renderer.Split(',')[0])), tileLimit, ViewPose.FromYawPitch(yaw, pitch), firstFrame ? 1 : 8);

        PixelAssert.IsNear(expected, centre, $"{renderer}, tiles under {tileLimit} px, looking {mark}");
    }
}
