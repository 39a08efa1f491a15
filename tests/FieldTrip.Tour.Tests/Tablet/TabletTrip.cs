using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;
using FieldTrip.Tour.Tests.Hud;

namespace FieldTrip.Tour.Tests.Tablet;

/// <summary>A station of the shipped trip with its tablet open, and helpers to reach the tablet's parts.</summary>
internal sealed class TabletTrip : IDisposable
{
    public const string Screen = "Tablet/Rig/Bearing/Mover/Screen";

    public TabletTrip(string scene = "STONEFORD")
    {
        Trip = new HudTrip(scene);
        Press("Tablet/Opener/Open");
    }

    public HudTrip Trip { get; }

    public GameObject Obj(string path)
    {
        var obj = Trip.Host.Scenes.ActiveScene!.FindByPath(path);
        Assert.True(obj is not null, $"no {path}");
        return obj!;
    }

    public T Get<T>(string path) where T : class => Obj(path).GetComponent<T>()!;

    /// <summary>Presses a shown, interactable button of the scene, then lets a frame pass.</summary>
    public void Press(string path)
    {
        var button = Get<Button>(path);
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), $"{path} cannot be pressed");
        button.Press();
        Trip.Host.RunFrames(1);
    }

    public void PressOnScreen(string name) => Press($"{Screen}/{name}");

    public Transform Camera => Obj("Tour/Main Camera").Transform;

    public Vector3 ScreenScale => Obj(Screen).Transform.LocalScale;

    public float MoverZ => Obj("Tablet/Rig/Bearing/Mover").Transform.LocalPosition.Z;

    /// <summary>The world heading the bearing points along, in degrees clockwise from north.</summary>
    public float BearingHeading
    {
        get
        {
            var f = Obj("Tablet/Rig/Bearing").Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }

    public void Dispose() => Trip.Dispose();
}
