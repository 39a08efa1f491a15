using FieldTrip.Content;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Kit;
using FieldTrip.Tour.Navigation;

namespace FieldTrip.Tour.Tests.Kit;

/// <summary>The leave dialog as the shipped scenes place it, through the real scene manager.</summary>
public class ShippedDialogTests
{
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "build-order.yaml"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found");
    }

    private static GameHost At(string scene)
    {
        var registry = ComponentRegistry.FromAssemblies(typeof(GameHost).Assembly, typeof(ContentSceneSource).Assembly, typeof(TransitionTimer).Assembly);
        var source = new ContentSceneSource(ContentRoot(), registry);
        var host = new GameHost(HostOptions.ForTests(source, source.BuildOrder, ContentRoot()));
        MediaBackends.For(host).CreateVideo = () => new ScriptedVideoBackend { ClipFrames = 15 * 30 };
        host.Scenes.LoadScene(scene);
        host.RunFrames(3);
        return host;
    }

    private static void PressBack(GameHost host)
    {
        var input = InputModel.For(host);
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, true);
        host.Step();
        input.SetControllerButton(Controller.RTouch, ControllerButton.Back, false);
        host.Step();
    }

    [Theory]
    [InlineData("UPPERDAM")]
    [InlineData("KEELHAVEN3")]
    [InlineData("POSTtest")]
    public void Back_opens_the_leave_dialog_in_front_of_the_camera_and_no_returns_to_the_trip(string scene)
    {
        using var host = At(scene);
        var manager = host.FindObjectOfType<DialogManager>()!;
        var camera = host.Find("Tour/Main Camera")!.Transform;
        camera.EulerAngles = new System.Numerics.Vector3(0, 120, 0);
        PressBack(host);
        Assert.Equal("Alert", manager.OpenDialogName);
        var panel = host.Find("Tour/Dialogs/Alert/Panel")!.Transform;
        Assert.True(System.Numerics.Vector3.Dot(panel.Position - camera.Position, camera.Forward) > 1.4f, "the dialog opens where the participant looks");
        host.Find("Tour/Dialogs/Alert/Panel/No")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(manager.IsOpen);
        Assert.Equal(scene, host.Scenes.ActiveScene!.Name);
        Assert.False(host.QuitRequested);
    }

    [Fact]
    public void Yes_quits_the_trip()
    {
        using var host = At("STONEFORD");
        PressBack(host);
        host.Find("Tour/Dialogs/Alert/Panel/Yes")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(host.QuitRequested);
    }
}
