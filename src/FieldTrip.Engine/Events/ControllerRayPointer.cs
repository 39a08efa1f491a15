using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Events;

/// <summary>
/// A controller's ray as a pointer: from this object along its forward axis, pressing with
/// <see cref="Button"/> of <see cref="Controller"/>. Registered with the event system while enabled.
/// </summary>
public sealed class ControllerRayPointer : Component, IPointerSource
{
    public int PointerId { get; set; }

    public Controller Controller { get; set; } = Controller.RTouch;

    public ControllerButton Button { get; set; } = ControllerButton.PrimaryIndexTrigger;

    public Camera? ProjectionCamera { get; set; }

    public bool TryGetPointer(out Ray ray, out bool held)
    {
        ray = new Ray(Transform.Position, Transform.Forward);
        held = InputModel.For(Host).Get(Button, Controller);
        return IsActiveAndEnabled;
    }

    protected internal override void OnEnable() => EventSystem.For(Host).AddPointerSource(this);

    protected internal override void OnDisable() => EventSystem.For(Host).RemovePointerSource(this);
}
