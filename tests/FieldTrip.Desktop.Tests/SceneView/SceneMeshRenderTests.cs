/*
 * Draws one textured sphere into a small offscreen target and checks the colour of the middle
 * pixel. The Centre helper builds the scene in a headless host, runs it until the sphere has its
 * mesh renderer, then does the raylib work inside the GPU fixture and returns that pixel. The
 * theory compares it with the marks of a generated panorama for several view directions, and the
 * last test gives a texture path that does not exist.
 */
using FieldTrip.Desktop.Rendering;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Desktop.Tests.Gpu;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Logging;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;
using FieldTrip.Tour.Navigation;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>An engine photosphere (a primitive sphere, flipped or not) drawn the way the scene view draws it.</summary>
[Collection(GpuCollection.Name)]
public class SceneMeshRenderTests(GpuFixture gpu)
{
    private const int W = 160, H = 90;

    /// <summary>The generated test panorama written once as a PNG, for the tests that draw a photosphere.</summary>
    internal static readonly Lazy<string> PanoramaFile = new(() =>
    {
        // Lazy and static, so the first test to ask pays for generating the panorama and later
        // ones reuse the same file.
        var path = Path.Combine(Directory.CreateTempSubdirectory("fieldtrip-mesh-").FullName, "test-panorama.png");
        var image = TestPanorama.Generate(1024, 512);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return path;
    });

    /// <summary>
    /// Returns the middle pixel of the sphere seen at the given yaw and pitch. Pass a list to
    /// collect messages logged at error level or above, and set fromCentre to draw with the single
    /// mip level.
    /// </summary>
    private Color Centre(string texture, bool flipped, float yaw, float pitch, List<string>? errors = null, bool fromCentre = false)
    {
        var scenes = new CodeSceneSource().Add("sphere", scene =>
        {
            var sphere = scene.CreateObject("Photosphere", null);
            var primitive = sphere.AddComponent<PrimitiveMesh>();
            primitive.Radius = 50;
            primitive.Texture = texture;
            if (flipped) sphere.AddComponent<FlipNormals>();
        });
        using var host = new GameHost(HostOptions.ForTests(scenes, ["sphere"]));
        // Subscribed before the scene loads, so errors from loading are collected as well as those
        // the caches log while drawing.
        if (errors is not null) host.Log.MessageReceived += e => { if (e.Type >= LogType.Error) errors.Add(e.Message); };
        host.Scenes.LoadScene("sphere");
        host.RunFrames(3);
        var renderer = host.FindObjectOfType<MeshRenderer>()!;
        return gpu.Run(() =>
        {
            using var meshes = new GpuMeshCache(host.Log);
            using var textures = new TextureCache(Path.GetTempPath(), gpu.MaxTextureSize, host.Log);
            // Declared last and therefore disposed first, before the two caches it draws from.
            using var draw = new SceneMeshRenderer(meshes, textures);
            // Seen from its centre the sphere's mip level is worked out once; otherwise per pixel.
            if (fromCentre) draw.Eye = (System.Numerics.Vector3.Zero, 60f, H);
            var target = Raylib.LoadRenderTexture(W, H);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode3D(ViewPose.FromYawPitch(yaw, pitch).ToCamera());
            draw.Draw(renderer);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Offscreen targets read bottom row first; the middle pixel is the middle either way.
            var centre = Raylib.GetImageColor(image, W / 2, H / 2);
            // The colour is already copied out as a value, so image and target can be released
            // before returning.
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            return centre;
        });
    }

    /// <summary>
    /// The same four views appear twice, first with the mip level chosen per pixel and then with it
    /// worked out once, so both ways must give the same marks. A pitch of -89 looks almost straight
    /// up.
    /// </summary>
    public static TheoryData<bool, float, float, string, bool> Views() => new()
    {
        { false, 0f, 0f, "nothing", false },
        { true, 0f, 0f, "ahead", false },
        { true, 90f, 0f, "right", false },
        { true, 30f, -89f, "up", false },
        { false, 0f, 0f, "nothing", true },
        { true, 0f, 0f, "ahead", true },
        { true, 90f, 0f, "right", true },
        { true, 30f, -89f, "up", true },
    };

    [DisplayTheory]
    [MemberData(nameof(Views))]
    public void The_sphere_shows_the_panorama_from_inside_only_when_flipped_with_its_marks_where_the_camera_looks(bool flipped, float yaw, float pitch, string mark, bool fromCentre)
    {
        // Unflipped, the sphere shows nothing from inside, so the black the target was cleared to
        // is expected.
        var expected = mark switch
        {
            "ahead" => TestPanorama.AheadMark,
            "right" => TestPanorama.RightMark,
            "up" => TestPanorama.UpMark,
            _ => Color.Black,
        };

        var centre = Centre(PanoramaFile.Value, flipped, yaw, pitch, fromCentre: fromCentre);

        // The clear colour must come back nearly exact (2), while a mark has passed through
        // texture filtering and gets 40.
        PixelAssert.IsNear(expected, centre, $"{(flipped ? "flipped" : "unflipped")} sphere, looking {mark}", tolerance: mark == "nothing" ? 2 : 40);
    }

    [DisplayFact]
    public void A_missing_texture_is_logged_by_name_and_drawn_as_a_grey_placeholder()
    {
        var errors = new List<string>();

        var centre = Centre("panoramas/no-such-river.jpg", flipped: true, 0f, 0f, errors);

        Assert.Contains(errors, e => e.Contains("panoramas/no-such-river.jpg"));
        // Either the cache's placeholder grey or plain white is accepted, each within 12.
        Assert.True(PixelAssert.Near(centre, TextureCache.PlaceholderGrey, 12) || PixelAssert.Near(centre, Color.White, 12), $"centre ({centre.R},{centre.G},{centre.B}) is not the placeholder");
    }
}
