using System.Numerics;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Navigation;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>A photosphere drawn as the backdrop frame after frame, the way the scene view draws it, read back each frame.</summary>
[Collection(GpuCollection.Name)]
public class PanoramaBackdropTests(GpuFixture gpu)
{
    private const int W = 160, H = 90;

    private static Lazy<string> PanoramaFile => SceneMeshRenderTests.PanoramaFile;

    /// <param name="PanoramaInUse">Whether the texture cache still had the sphere's picture after this frame, its unused ones let go.</param>
    private sealed record Frame(byte[] Pixels, int Drawn, int Copied, int Spheres, bool PanoramaInUse);

    /// <summary>Draws one frame for each yaw; with <paramref name="asMovie"/> the sphere shows a movie's texture instead of its picture.</summary>
    private List<Frame> Ride(float[] yaws, bool asMovie = false, float quadAt = 3f)
    {
        var scenes = new CodeSceneSource().Add("sphere", scene =>
        {
            var sphere = scene.CreateObject("Photosphere", null);
            var primitive = sphere.AddComponent<PrimitiveMesh>();
            primitive.Radius = 50;
            primitive.Texture = PanoramaFile.Value;
            sphere.AddComponent<FlipNormals>();
            var quad = scene.CreateObject("Screen", null);
            quad.AddComponent<PrimitiveMesh>().Shape = PrimitiveShape.Quad;
            quad.Transform.Position = new Vector3(0, 0, quadAt);
        });
        using var host = new GameHost(HostOptions.ForTests(scenes, ["sphere"]));
        host.Scenes.LoadScene("sphere");
        host.RunFrames(3);
        var renderers = new List<MeshRenderer>();
        host.FindObjectsOfType(renderers);
        var sphereRenderer = renderers.Single(r => r.GameObject.Name == "Photosphere");
        return gpu.Run(() =>
        {
            using var meshes = new GpuMeshCache(host.Log);
            using var textures = new TextureCache(Path.GetTempPath(), gpu.MaxTextureSize, host.Log);
            using var draw = new SceneMeshRenderer(meshes, textures);
            using var backdrop = new PanoramaBackdrop();
            var movie = asMovie ? Raylib.LoadTexture(PanoramaFile.Value) : default;
            var videos = new Dictionary<MeshRenderer, Texture2D>();
            if (asMovie) videos[sphereRenderer] = movie;
            var target = Raylib.LoadRenderTexture(W, H);
            var frames = new List<Frame>();
            foreach (var yaw in yaws)
            {
                var view = ViewPose.FromYawPitch(yaw, 0);
                draw.Eye = (view.Position, 60f, H);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                backdrop.Draw(view.ToCamera(), view.Position, 60f, renderers, videos, [], draw, textures.Version, target.Id, W, H, keep: true);
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                var pixels = new byte[W * H * 4];
                unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
                Raylib.UnloadImage(image);
                // As the app ends a frame; a picture the frame just ended did not ask for is let go at once.
                textures.EndFrame();
                textures.LetGoOfUnwanted(undrawnFrames: 1);
                frames.Add(new Frame(pixels, backdrop.Drawn, backdrop.Copied, backdrop.Spheres.Count, textures.IsLoaded(PanoramaFile.Value)));
            }
            Raylib.UnloadRenderTexture(target);
            if (asMovie) Raylib.UnloadTexture(movie);
            return frames;
        });
    }

    [DisplayFact]
    public void A_still_view_gets_the_kept_picture_copied_exactly_and_a_turned_one_has_the_panorama_drawn_again()
    {
        var frames = Ride([0f, 0f, 0f, 0f, 30f]);

        // Drawn straight, drawn into the picture kept (the view stood still a frame), copied, copied, drawn.
        Assert.Equal([(1, 0), (2, 0), (2, 1), (2, 2), (3, 2)], frames.Select(f => (f.Drawn, f.Copied)));
        Assert.Equal(frames[0].Pixels, frames[2].Pixels);
        Assert.Equal(frames[0].Pixels, frames[3].Pixels);
        Assert.NotEqual(frames[0].Pixels, frames[4].Pixels);
        Assert.Equal(Ride([30f])[0].Pixels, frames[4].Pixels);
        Assert.Contains(frames[0].Pixels.Chunk(4), p => p[0] > 0 || p[1] > 0 || p[2] > 0);
        // A frame that copies the picture still uses the panorama: the cache must not let it go.
        Assert.All(frames, f => Assert.True(f.PanoramaInUse));
    }

    [DisplayFact]
    public void A_movie_on_the_sphere_is_drawn_every_frame_and_never_copied()
    {
        var frames = Ride([0f, 0f, 0f], asMovie: true);

        Assert.Equal([(1, 0), (2, 0), (3, 0)], frames.Select(f => (f.Drawn, f.Copied)));
    }

    [DisplayFact]
    public void Something_standing_beyond_the_sphere_leaves_it_to_the_scene_s_own_drawing_in_order_and_with_depth()
    {
        Assert.Equal(1, Ride([0f], quadAt: 3f)[0].Spheres);
        var beyond = Ride([0f, 0f, 0f], quadAt: 60f);

        Assert.All(beyond, f => Assert.Equal((0, 0, 0), (f.Drawn, f.Copied, f.Spheres)));
    }
}
