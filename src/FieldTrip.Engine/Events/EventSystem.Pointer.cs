/*
 * Turns one step of a pointer into enter, exit, press, release, click and drag calls, and holds
 * the separate path for a keyboard press and the plain mouse-over calls. Step refreshes the
 * pointer's event data first, because Press, Release and Drag all work from the positions and hit
 * stored there. Press records which objects took the press and could be dragged, Drag and Release
 * act on those records, and Release clears them for the next press. Lift closes a pointer that has
 * gone by running the release and exit paths with no target.
 */
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;

namespace FieldTrip.Engine.Events;

public sealed partial class EventSystem
{
    private const double DoubleClickSeconds = 0.3;

    /// <summary>
    /// The caller sets data.Held to this frame's button state before calling, so Held here means
    /// down now, not down before. Move is false for the right and middle mouse buttons, which
    /// therefore press and drag without sending enter or exit a second time.
    /// </summary>
    private void Step(PointerEventData data, in PointerQuery query, in RaycastResult hit, bool pressed, bool released, bool move)
    {
        data.Reset();
        // Taken before Position is overwritten; a pointer without an earlier position gets zero
        // rather than a jump from the origin.
        data.Delta = data.HasPosition ? query.ScreenPosition - data.Position : default;
        data.Position = query.ScreenPosition;
        data.HasPosition = true;
        data.Ray = query.Ray;
        data.EnterEventCamera = hit.IsOverlay ? null : query.Camera;
        data.PointerCurrentRaycast = hit;
        var over = hit.GameObject;
        if (move) EnterAndExit(data, over);
        // A release and a new press between two frames: the release came first.
        if (released && pressed && data.Held) { Release(data, over); Press(data, hit); return; }
        // When press and release arrive together and the button ends up, both lines run in this
        // order, so a quick tap inside one frame still gives down, up and click.
        if (pressed) Press(data, hit);
        if (released) Release(data, over);
        else if (data.Held) Drag(data);
    }

    /// <summary>Ends a pointer that went away: its press is released over nothing and it exits everything.</summary>
    private void Lift(PointerEventData data)
    {
        // With null as the object under the pointer, Release finds no click handler and no drop
        // target, so only pointer-up and, for a running drag, end-drag are sent.
        if (data.Held) { data.Held = false; Release(data, null); }
        EnterAndExit(data, null);
    }

    /// <summary>
    /// Hovered holds the entered objects, deepest first. Moving from A to B, both children of
    /// Panel, exits A and enters B while Panel hears nothing, and the list goes from [A, Panel] to
    /// [B, Panel].
    /// </summary>
    private void EnterAndExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.PointerEnter is null)
        {
            for (var i = 0; i < data.Hovered.Count; i++) ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (target is null) { data.PointerEnter = null; return; }
        }
        if (data.PointerEnter == target && !target.IsDestroyed) return;
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null && t.GameObject != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        var insertAt = 0;
        for (var t = target.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            // The rising index puts the new branch, deepest first, ahead of the shared ancestors
            // that stayed in the list.
            data.Hovered.Insert(insertAt++, t.GameObject);
        }
    }

    /// <summary>
    /// Finds the nearest object that is a or b itself or an ancestor of both. Null means separate
    /// trees, and the caller's loops then run up to the root.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            for (var y = b.Transform; y is not null; y = y.Parent)
                if (x == y) return x.GameObject;
        return null;
    }

    private void Press(PointerEventData data, in RaycastResult hit)
    {
        var over = hit.GameObject;
        data.EligibleForClick = true;
        data.Delta = default;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.PressEventCamera = data.EnterEventCamera;
        // Pressing where no ancestor handles selection passes null and so clears the current
        // selection; right and middle presses leave it alone.
        if (data.Button == Input.MouseButton.Left || data.PointerId >= 0)
            SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(over));
        // The press belongs to whoever took pointer-down, or failing that to the nearest click
        // handler, so an object with only a click handler can still be clicked.
        var handler = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = _host.Time.UnscaledTime;
        data.ClickCount = handler == data.PointerPress && now - data.ClickTime < DoubleClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = handler;
        data.RawPointerPress = over;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        // Pointer-up goes to the object that took the press, wherever the pointer is now.
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        if (data.PointerDrag is not null && data.Dragging)
        {
            // The drag ends, then the target gets the drop; the dragged object stays on the event data for it.
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>
    /// Runs on each step while held, including that of the press itself, and does nothing until the
    /// threshold is passed.
    /// </summary>
    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || data.PointerDrag.IsDestroyed) return;
        if (!data.Dragging)
        {
            var threshold = (float)PixelDragThreshold;
            // Compares squares to spare a root. With a threshold of 10, a move of (6, 7) gives 85
            // < 100 and waits; (6, 8) gives 100 and begins the drag.
            if (data.UseDragThreshold && (data.Position - data.PressPosition).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        // Clearing PointerPress here also keeps Release from sending a second pointer-up. If the
        // pressed and dragged object are the same, the press stands and a click can still follow
        // the drag.
        if (data.PointerPress != data.PointerDrag)
        {
            // Dragging something else than what was pressed cancels the press: no click will follow.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.IsPointerMoving) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>
    /// Uses its own physics ray and sends only to the object hit, not to its ancestors. On the
    /// frame of arrival the object gets enter and then over; an old object that was destroyed gets
    /// no exit.
    /// </summary>
    private void ProcessMouseOver(in Ray ray)
    {
        var now = PhysicsWorld.For(_host).Raycast(ray, out var hit) ? hit.GameObject : null;
        if (now != _mouseOver)
        {
            if (_mouseOver is { IsDestroyed: false }) SendPlain<IMouseExitHandler>(_mouseOver, static h => h.OnMouseExit());
            _mouseOver = now;
            if (now is not null) SendPlain<IMouseEnterHandler>(now, static h => h.OnMouseEnter());
        }
        if (now is not null) SendPlain<IMouseOverHandler>(now, static h => h.OnMouseOver());
    }

    /// <summary>
    /// A press from the keyboard on <paramref name="target"/>: down, up and click, each to the
    /// nearest handler up the hierarchy, as a left click at the target's place on screen would send them.
    /// </summary>
    public void Click(GameObject target)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        // A pointer of its own keeps this press from disturbing one the mouse or a controller is
        // holding.
        var data = GetPointer(KeyboardId);
        data.Reset();
        var at = target.GetComponent<IFocusTarget>() is { } focus ? FocusNavigator.ScreenPoint(focus, Rendering.Camera.Main(_host)) : default;
        data.Position = data.PressPosition = at;
        data.HasPosition = true;
        data.EligibleForClick = true;
        data.RawPointerPress = target;
        var down = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.PointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        // Up follows whoever took down, while click goes to the nearest click handler even if that
        // is another object; Release, by contrast, demands that they be the same.
        data.PointerPress = down ?? click;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        if (click is not null) ExecuteEvents.Execute(click, data, ExecuteEvents.PointerClickHandler);
        data.PointerPress = data.RawPointerPress = null;
        data.EligibleForClick = false;
    }

    /// <summary>
    /// Calls the enabled components on the target alone, without climbing. An exception is reported
    /// against its component and the loop goes on, except for ComponentException, which passes to
    /// the caller.
    /// </summary>
    private static void SendPlain<T>(GameObject target, Action<T> call) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            var c = components[i];
            try { call(handler); }
            catch (Exception e) when (e is not Hosting.ComponentException) { c.Host.Errors.Report(c, typeof(T).Name, e); }
        }
    }
}
