/*
 * Checks which camera counts as the main one while several scenes are loaded, and that converting
 * between screen and world positions works both ways. The lookup test runs on the host from
 * TwoScenes, while the projection test builds a bare host with a single moved and turned camera.
 * Both tests own their host and dispose it at the end.
 */
using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Loads Station first and steps, then adds Transition and Menu on top, so all three scenes are
    /// live and Station stays first in load order. Menu has no camera, which gives the fallback
    /// case.
    /// </summary>
    private static GameHost TwoScenes()
    {
        var scenes = new CodeSceneSource()
            .Add("Station", s =>
            {
                var cam = s.CreateObject("Main Camera");
                cam.Tag = Camera.MainCameraTag;
                cam.AddComponent<Camera>();
                s.CreateObject("Narration").AddComponent<Marker>();
            })
            .Add("Transition", s =>
            {
                // Tagged like the enabled camera and created before it, so a lookup that ignored
                // Enabled would return this one for Player.
                var off = s.CreateObject("Disabled Camera");
                off.Tag = Camera.MainCameraTag;
                off.AddComponent<Camera>().Enabled = false;
                var cam = s.CreateObject("Video Camera");
                cam.Tag = Camera.MainCameraTag;
                cam.AddComponent<Camera>();
                s.CreateObject("Player").AddComponent<Marker>();
                s.CreateObject("Untagged Camera").AddComponent<Camera>();
            })
            .Add("Menu", s => s.CreateObject("Button").AddComponent<Marker>());
        var host = new GameHost(HostOptions.ForTests(scenes, ["Station", "Transition", "Menu"]));
        host.Scenes.LoadScene("Station");
        host.Step();
        host.Scenes.LoadScene("Transition", LoadSceneMode.Additive);
        host.Scenes.LoadScene("Menu", LoadSceneMode.Additive);
        host.Step();
        return host;
    }

    private sealed class Marker : Component;

    [Theory]
    [InlineData("Narration", "Main Camera")]
    [InlineData("Player", "Video Camera")]
    [InlineData("Button", "Main Camera")] // no camera of its own: the first in load order
    public void A_component_asking_for_the_main_camera_gets_its_own_scenes_first(string asking, string expected)
    {
        using var host = TwoScenes();
        var component = host.Find(asking)!.GetComponent<Marker>()!;

        Assert.Equal(expected, Camera.MainFor(component)?.Name);
        // With no asking component the scene order decides, so the answer stays Station's camera
        // in all three cases.
        Assert.Equal("Main Camera", Camera.Main(host)?.Name);
    }

    [Fact]
    public void A_screen_point_and_its_ray_agree_with_the_projection_back()
    {
        using var host = new GameHost(HostOptions.ForTests());
        var obj = host.CreateObject("Camera");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalRotation = Rotations.Euler(new Vector3(10, 30, 0));
        var camera = obj.AddComponent<Camera>();

        // The ray runs along Forward only through the middle of the screen, so this relies on the
        // test host's screen being 1280 by 720.
        var centre = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(obj.Transform.Forward, centre.Direction) < 1e-5f);

        // Off centre by different amounts on the two axes, so a swapped or mirrored axis would
        // show up.
        var pixel = new Vector2(200, 650);
        var world = camera.ScreenPointToRay(pixel).GetPoint(7);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(pixel.X, back.X, 2);
        Assert.Equal(pixel.Y, back.Y, 2);
        Assert.True(back.Z > 0);
    }
}
