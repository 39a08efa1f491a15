using System.Numerics;
using FieldTrip.Desktop.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Desktop.Demo;

/// <summary>
/// The scene the demo window shows until the trip's own scenes exist: a camera that mouse drags
/// turn, a hand that holds the controller ray, and a panel below and to the left of the view.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    public const string CameraName = "Main Camera";
    public const string HandName = "Right Hand";
    public const string PanelName = "Panel";
    public const string ScreenName = "Movie Screen";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject(CameraName, null);
        camera.Tag = "MainCamera";
        camera.AddComponent<MouseLook>();

        var hand = scene.CreateObject(HandName, null);
        hand.Transform.LocalPosition = new Vector3(0.3f, -0.35f, 0.35f);
        hand.Transform.LocalRotation = Rotations.LookRotation(PanelCentre - hand.Transform.LocalPosition, Vector3.UnitY);

        var panel = scene.CreateObject(PanelName, null);
        panel.Transform.LocalPosition = PanelCentre;
        // The panel's front (its -Z, as a screen) faces the eye at the origin.
        panel.Transform.LocalRotation = Rotations.LookRotation(PanelCentre, Vector3.UnitY);

        var screen = scene.CreateObject(ScreenName, null);
        screen.Transform.LocalPosition = ScreenCentre;
        screen.Transform.LocalRotation = Rotations.LookRotation(ScreenCentre, Vector3.UnitY);
    }

    private static readonly Vector3 ScreenCentre = new(0.8f, -0.4f, 2.2f);

    private static readonly Vector3 PanelCentre = new(-0.75f, -0.45f, 2.2f);
}
