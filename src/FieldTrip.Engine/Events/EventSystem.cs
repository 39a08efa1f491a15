using System.Numerics;
using FieldTrip.Engine.Hosting;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Events;

/// <summary>
/// Turns pointers into pointer events, before the components' step: the mouse through the main
/// camera, and each registered <see cref="IPointerSource"/> (controller rays). Each pointer's ray
/// is hit-tested by every enabled <see cref="BaseRaycaster"/> and the front hit (see
/// <see cref="ResultOrder"/>) is the object under the pointer. Enter and exit walk the hierarchy
/// between the old and the new object; down, up, click, drag and drop go to the nearest handler
/// up the hierarchy; a click needs the press and the release on the same handler; a drag begins
/// once the pointer has moved <see cref="PixelDragThreshold"/> pixels from the press. Drop is
/// sent before end-drag, so the drop target still sees the drag as it was. While a full-screen
/// movie is up (<see cref="ScreenCover"/>) only screen-space overlay canvases are hit: nothing the
/// participant cannot see takes a click. Keyboard focus (<see cref="Focus"/>) is stepped after the pointers.
/// </summary>
public sealed partial class EventSystem : IFrameSystem
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    /// <summary>The pointer a keyboard press (Enter or Space on the focused control) is sent as.</summary>
    public const int KeyboardId = -10;

    private readonly GameHost _host;
    private readonly List<BaseRaycaster> _raycasters = new();
    private readonly List<IPointerSource> _sources = new();
    private readonly List<RaycastResult> _results = new(64);
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private GameObject? _selected;
    private GameObject? _mouseOver;

    private readonly ScreenCover _cover;

    private EventSystem(GameHost host)
    {
        _host = host;
        _cover = ScreenCover.For(host);
        Focus = new FocusNavigator(this);
    }

    /// <summary>Keyboard focus: Tab, Shift+Tab and the arrows move it between controls, Enter or Space presses.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The host's event system; made and added to the frame on first use.</summary>
    public static EventSystem For(GameHost host) => HostLocal<EventSystem>.Get(host, static h =>
    {
        InputModel.For(h); // input latches before pointers are processed
        var events = new EventSystem(h);
        h.AddSystem(events);
        return events;
    });

    public GameHost Host => _host;

    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether the mouse drives a pointer (off in a pure controller set-up).</summary>
    public bool UseMouse { get; set; } = true;

    public IReadOnlyList<BaseRaycaster> Raycasters => _raycasters;

    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    internal void Register(BaseRaycaster r)
    {
        if (!_raycasters.Contains(r)) _raycasters.Add(r);
    }

    internal void Unregister(BaseRaycaster r) => _raycasters.Remove(r);

    public void AddPointerSource(IPointerSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemovePointerSource(IPointerSource source)
    {
        if (!_sources.Remove(source)) return;
        if (_pointers.TryGetValue(source.PointerId, out var data)) Lift(data);
    }

    /// <summary>The state of a pointer (made on first use).</summary>
    public PointerEventData GetPointer(int pointerId)
    {
        if (_pointers.TryGetValue(pointerId, out var data)) return data;
        var button = pointerId switch { MouseRightId => MouseButton.Right, MouseMiddleId => MouseButton.Middle, _ => MouseButton.Left };
        data = new PointerEventData(this, pointerId, button);
        _pointers[pointerId] = data;
        return data;
    }

    public bool IsPointerOverGameObject(int pointerId = MouseLeftId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.PointerEnter is not null;

    public void SetSelectedGameObject(GameObject? obj)
    {
        if (obj == CurrentSelectedGameObject) return;
        var old = CurrentSelectedGameObject;
        _selected = obj;
        if (old is not null) SendPlain<IDeselectHandler>(old, static h => h.OnDeselect());
        if (obj is not null) SendPlain<ISelectHandler>(obj, static h => h.OnSelect());
    }

    void IFrameSystem.EarlyUpdate()
    {
        InputModel.For(_host).Latch();
        ProcessFrame();
        Focus.Process();
    }

    /// <summary>Processes the mouse and every pointer source once, as the frame does.</summary>
    public void ProcessFrame()
    {
        UILayout.For(_host).Flush();
        if (UseMouse) ProcessMouse();
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (source.TryGetPointer(out var ray, out var held)) Process(source.PointerId, ray, held, null, source.ProjectionCamera);
            else if (_pointers.TryGetValue(source.PointerId, out var data)) Lift(data);
        }
    }

    /// <summary>
    /// One pointer's step: hit-tests the ray and sends what follows from it and from the button
    /// being <paramref name="held"/> (a press or release is the change since the last call).
    /// Without a screen position (a controller ray) the pointer is seen through
    /// <paramref name="camera"/>, by default the main camera.
    /// </summary>
    public PointerEventData Process(int pointerId, in Ray ray, bool held, Vector2? screenPosition = null, Camera? camera = null)
    {
        UILayout.For(_host).Flush();
        var data = GetPointer(pointerId);
        camera ??= Camera.Main(_host);
        var query = new PointerQuery(ray, screenPosition ?? default, screenPosition.HasValue, camera);
        var hit = RaycastNearest(query);
        if (!screenPosition.HasValue)
        {
            // A ray from a hand: its screen position is where the camera sees the hit point, so that
            // a screen-point lookup through that camera (a text's link) lands where the ray did.
            query = query with { ScreenPosition = ProjectRay(ray, hit, camera) };
            if (hit.IsValid) hit = hit with { ScreenPosition = query.ScreenPosition };
        }
        var pressed = held && !data.Held;
        var released = !held && data.Held;
        data.Held = held;
        Step(data, query, hit, pressed, released, move: true);
        return data;
    }

    private void ProcessMouse()
    {
        var input = InputModel.For(_host);
        var camera = Camera.Main(_host);
        var position = input.MousePosition;
        var ray = camera?.ScreenPointToRay(position) ?? new Ray(new Vector3(position, -1), Vector3.UnitZ);
        var query = new PointerQuery(ray, position, true, camera);
        var hit = RaycastNearest(query);
        for (var b = 0; b < 3; b++)
        {
            var data = GetPointer(-1 - b);
            data.Held = input.GetMouseButton(b);
            Step(data, query, hit, input.GetMouseButtonDown(b), input.GetMouseButtonUp(b), move: b == 0);
        }
        if (camera is not null) ProcessMouseOver(ray);
    }

    /// <summary>The front hit of every enabled hit-tester.</summary>
    public RaycastResult RaycastNearest(in PointerQuery query)
    {
        _results.Clear();
        for (var i = 0; i < _raycasters.Count; i++)
        {
            var r = _raycasters[i];
            if (r.IsActiveAndEnabled) r.Raycast(query, _results);
        }
        if (_cover.IsCovered) DropCovered(_results);
        if (_results.Count == 0) return default;
        var best = _results[0];
        for (var i = 1; i < _results.Count; i++)
            if (ResultOrder.Instance.Compare(_results[i], best) < 0) best = _results[i];
        return best;
    }

    /// <summary>Every hit, front first.</summary>
    public void RaycastAll(in PointerQuery query, List<RaycastResult> into)
    {
        into.Clear();
        for (var i = 0; i < _raycasters.Count; i++)
            if (_raycasters[i].IsActiveAndEnabled) _raycasters[i].Raycast(query, into);
        if (_cover.IsCovered) DropCovered(into);
        into.Sort(ResultOrder.Instance);
    }

    /// <summary>Whether the screen is covered (a full-screen movie), leaving only overlay canvases in reach.</summary>
    public bool IsScreenCovered => _cover.IsCovered;

    private static void DropCovered(List<RaycastResult> results) => results.RemoveAll(static r => !r.IsOverlay);

    private Vector2 ProjectRay(in Ray ray, in RaycastResult hit, Camera? camera)
    {
        if (camera is not null)
        {
            var p = camera.WorldToScreenPoint(hit.IsValid ? hit.WorldPosition : ray.GetPoint(10f));
            return new Vector2(p.X, p.Y);
        }
        // No camera: the ray's direction in pixels of a 60-degree view, enough for the drag threshold.
        var pixelsPerDegree = Screen.For(_host).Height / 60f;
        var d = ray.Direction;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        return new Vector2(yaw, pitch) * pixelsPerDegree;
    }
}
