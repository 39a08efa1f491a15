using System.Numerics;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.Events;

/// <summary>
/// One pointer's state as handlers read it. The same instance is reused for a pointer from frame to
/// frame; handlers must not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem, int pointerId, MouseButton button)
    {
        EventSystem = eventSystem;
        PointerId = pointerId;
        Button = button;
    }

    public EventSystem EventSystem { get; }

    /// <summary>-1, -2, -3 for the mouse's left, right and middle buttons; 0 and up for controller rays.</summary>
    public int PointerId { get; }

    public MouseButton Button { get; }

    /// <summary>Screen pixel of the pointer (bottom-left origin); for a controller, where its ray's far point projects.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer's ray this frame.</summary>
    public Ray Ray { get; internal set; }

    /// <summary>The camera the pointer looks through; null for a controller ray or a screen-space hit.</summary>
    public Camera? EnterEventCamera { get; internal set; }

    /// <summary>The camera of the press.</summary>
    public Camera? PressEventCamera { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The deepest object the pointer has entered.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that handled the press (down or click).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the press landed on, handler or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object being dragged (the drag handler of the press).</summary>
    public GameObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }

    public double ClickTime { get; internal set; }

    /// <summary>The objects entered, deepest first.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    internal bool Held;

    internal bool HasPosition;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>Sends this event to <paramref name="target"/>'s own handlers of the given kind (a balloon passing its clicks on).</summary>
    public bool ForwardTo(GameObject? target, PointerEventType type) => ExecuteEvents.Execute(target, this, type);
}
