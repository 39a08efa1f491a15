/*
 * Builds a scene in code with a root canvas, one nested in it, a root that already has a raycaster
 * and an inactive root, then lets PointerTargets add hit testers as the scene loads and checks
 * which objects carry one.
 */
using FieldTrip.Desktop.SceneView;
using FieldTrip.Engine.Events;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Scenes;
using FieldTrip.Engine.UI;

namespace FieldTrip.Desktop.Tests.SceneView;

public class PointerTargetsTests
{
    [Fact]
    public void Each_root_canvas_gets_one_hit_tester_and_nested_or_equipped_canvases_none()
    {
        var scenes = new CodeSceneSource().Add("ui", scene =>
        {
            var panel = scene.CreateObject("Panel", null);
            panel.AddComponent<Canvas>();
            var inner = scene.CreateObject("Inner", panel.Transform);
            inner.AddComponent<Canvas>();
            var menu = scene.CreateObject("Menu", null);
            menu.AddComponent<Canvas>();
            menu.AddComponent<CanvasRaycaster>();
            var hidden = scene.CreateObject("Hidden", null);
            hidden.AddComponent<Canvas>();
            hidden.SetActive(false);
        });
        using var host = new GameHost(HostOptions.ForTests(scenes, ["ui"]));
        // Starting at -1 tells a handler that did not run from one that added nothing.
        var added = -1;
        host.Scenes.SceneLoaded += (scene, _) => added = PointerTargets.AddTo(scene);
        host.Scenes.LoadScene("ui");
        host.RunFrames(2);

        // Panel and Hidden are the two additions; Menu keeps the raycaster it came with, and Inner
        // lies under Panel.
        Assert.Equal(2, added);
        Assert.Single(host.Find("Panel")!.GetComponents<CanvasRaycaster>());
        Assert.Empty(host.Find("Panel/Inner")!.GetComponents<CanvasRaycaster>());
        Assert.Single(host.Find("Menu")!.GetComponents<CanvasRaycaster>());
        // Hidden is inactive, so it is sought with inactive objects included.
        Assert.Single(host.FindObjectsOfType<CanvasRaycaster>(includeInactive: true), r => r.GameObject.Name == "Hidden");
    }
}
