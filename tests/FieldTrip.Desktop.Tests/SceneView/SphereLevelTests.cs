using System.Numerics;
using FieldTrip.Desktop.SceneView;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Desktop.Tests.SceneView;

/// <summary>The mip level a photosphere is drawn with when the eye is at its centre, worked out once a draw.</summary>
public class SphereLevelTests
{
    // A 60-degree camera on a 720-pixel screen: a pixel in the middle spans 2 tan 30° / 720 radians.
    private const float Fov = 60f;
    private const int Height = 720;

    [Theory]
    [InlineData("sphere", 2048, 0f, 0f)] // 1.05 texels a pixel, as panoramas are decoded for such a window: the top level alone
    [InlineData("sphere", 4096, 0f, 1f)] // twice as many texels: the next level alone
    [InlineData("sphere", 2600, 0f, 0.408f)] // 1.33 texels a pixel: a blend of the top two levels
    [InlineData("sphere", 1024, 0f, 0f)] // fewer texels than pixels: the top level, never below it
    [InlineData("sphere", 2600, 0.4f, 0.408f)] // a little off the centre (under a twentieth of the radius)
    [InlineData("sphere", 2048, 3f, null)] // well off the centre: the level changes across the view, so per pixel
    [InlineData("quad", 2048, 0f, null)] // not a sphere round the eye
    public void The_level_follows_the_texels_a_pixel_spans(string shape, int textureHeight, float eyeOffset, float? expected)
    {
        var scenes = new CodeSceneSource().Add("world", scene =>
        {
            var o = scene.CreateObject("Photosphere", null);
            var primitive = o.AddComponent<PrimitiveMesh>();
            (primitive.Shape, primitive.Radius) = (shape == "quad" ? PrimitiveShape.Quad : PrimitiveShape.Sphere, 5f);
            // Its scale counts: 5 across at a scale of 2 is a radius of 10.
            o.Transform.LocalScale = new Vector3(2f);
        });
        using var host = new GameHost(HostOptions.ForTests(scenes, ["world"]));
        host.Scenes.LoadScene("world");
        host.RunFrames(1);
        var renderer = host.FindObjectOfType<MeshRenderer>()!;

        var level = SceneMeshRenderer.SphereLevel(renderer, textureHeight, (new Vector3(eyeOffset, 0, 0), Fov, Height));

        if (expected is null) Assert.Null(level);
        else Assert.Equal(expected.Value, level!.Value, 3);
    }
}
