using System.Numerics;
using FieldTrip.Engine.Input;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Events;

/// <summary>
/// Keyboard focus, so that the trip can be done without a mouse. The targets are every
/// <see cref="Selectable"/> in the loaded scenes plus those added with <see cref="Add"/>, while
/// their <see cref="IFocusTarget.CanFocus"/> holds. Tab and Shift+Tab step through them in reading
/// order on screen (top to bottom, then left to right; targets behind the camera last), then the
/// targets in the 3D scene round the eye, clockwise from north; an arrow
/// moves to the nearest target in its direction; Enter or Space presses the focused one. Nothing
/// has focus until the first of those keys, and focus that can no longer land (hidden, disabled,
/// unloaded) is dropped. While a dropdown's list is open, focus stays among the dropdown and its
/// options, as it would in a menu: a Tab onward to a control under the list would close it before an
/// option could be reached. The desktop renderer rings <see cref="Current"/>.
/// </summary>
public sealed class FocusNavigator
{
    // Targets whose centres lie closer than this in height are on one row.
    private const float RowPixels = 24f;

    private readonly EventSystem _events;
    private readonly List<IFocusTarget> _added = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<(IFocusTarget Target, Vector2 At, int Row)> _order = new();
    private readonly List<((IFocusTarget Target, Vector2 At, int Row) Entry, float Heading)> _inScene = new();
    private IFocusTarget? _current;

    internal FocusNavigator(EventSystem events) => _events = events;

    /// <summary>The focused target, or null.</summary>
    public IFocusTarget? Current => _current is { CanFocus: true } c && !c.GameObject.IsDestroyed ? c : null;

    /// <summary>Moves each time focus moves, so that a renderer knows to draw the ring anew.</summary>
    public int Version { get; private set; }

    /// <summary>Offers a target besides the selectables; it takes focus in its turn while it can.</summary>
    public void Add(IFocusTarget target)
    {
        if (!_added.Contains(target)) _added.Add(target);
    }

    public void Remove(IFocusTarget target)
    {
        _added.Remove(target);
        if (ReferenceEquals(_current, target)) SetCurrent(null);
    }

    /// <summary>Gives focus to <paramref name="target"/> (null clears it); a selectable is selected too.</summary>
    public void SetCurrent(IFocusTarget? target)
    {
        if (ReferenceEquals(target, _current)) return;
        _current = target;
        Version++;
        if (target is Selectable s) _events.SetSelectedGameObject(s.GameObject);
    }

    /// <summary>The targets that can take focus now, in Tab order.</summary>
    public IReadOnlyList<IFocusTarget> Targets()
    {
        Collect();
        var list = new IFocusTarget[_order.Count];
        for (var i = 0; i < list.Length; i++) list[i] = _order[i].Target;
        return list;
    }

    /// <summary>Steps to the next target in Tab order (the first when none has focus); false when there is none.</summary>
    public bool MoveNext() => Step(+1);

    public bool MovePrevious() => Step(-1);

    /// <summary>Moves to the nearest target on screen in <paramref name="direction"/> (x right, y up); false when none lies that way.</summary>
    public bool Move(Vector2 direction)
    {
        Collect();
        if (_order.Count == 0) return false;
        var from = IndexOfCurrent();
        if (from < 0) { SetCurrent(_order[0].Target); return true; }
        var origin = _order[from].At;
        direction = Vector2.Normalize(direction);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _order.Count; i++)
        {
            if (i == from) continue;
            var d = _order[i].At - origin;
            var along = Vector2.Dot(d, direction);
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies within 45 degrees of the arrow counts as that way.
            if (along <= 1f || across > along) continue;
            // Straight ahead beats nearer but off to the side.
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best < 0) return false;
        SetCurrent(_order[best].Target);
        return true;
    }

    /// <summary>Presses the focused target; false when nothing has focus.</summary>
    public bool Submit()
    {
        if (Current is not { } target) return false;
        target.Submit();
        return true;
    }

    /// <summary>Reads this frame's keys and acts on them; the event system calls it after the pointers.</summary>
    public void Process()
    {
        if (_current is not null && Current is null) SetCurrent(null);
        var input = InputModel.For(_events.Host);
        if (input.GetKeyDown(Key.Tab))
        {
            if (input.GetKey(Key.Shift)) MovePrevious();
            else MoveNext();
        }
        var wants = Current;
        if (Pressed(input, Key.Up, wants)) Move(Vector2.UnitY);
        if (Pressed(input, Key.Down, wants)) Move(-Vector2.UnitY);
        if (Pressed(input, Key.Left, wants)) Move(-Vector2.UnitX);
        if (Pressed(input, Key.Right, wants)) Move(Vector2.UnitX);
        if (Pressed(input, Key.Enter, wants) || Pressed(input, Key.Space, wants)) Submit();
    }

    private static bool Pressed(InputModel input, Key key, IFocusTarget? focused) =>
        input.GetKeyDown(key) && (focused is null || !focused.WantsKey(key));

    private bool Step(int by)
    {
        Collect();
        if (_order.Count == 0) return false;
        var at = IndexOfCurrent();
        var next = at < 0 ? (by > 0 ? 0 : _order.Count - 1) : ((at + by) % _order.Count + _order.Count) % _order.Count;
        SetCurrent(_order[next].Target);
        return true;
    }

    private int IndexOfCurrent()
    {
        var current = Current;
        if (current is null) return -1;
        for (var i = 0; i < _order.Count; i++)
            if (ReferenceEquals(_order[i].Target, current)) return i;
        return -1;
    }

    private void Collect()
    {
        var host = _events.Host;
        UILayout.For(host).Flush();
        _order.Clear();
        host.FindObjectsOfType(_selectables);
        var camera = Camera.Main(host);
        var open = OpenDropdown();
        foreach (var s in _selectables)
            if (open is null || ReferenceEquals(s, open) || s.Transform.IsChildOf(open.List!.Transform)) Consider(s, camera);
        if (open is not null)
        {
            // A list is one column, its options closer together than a row: top to bottom.
            _order.Sort(static (a, b) => b.At.Y.CompareTo(a.At.Y));
            return;
        }
        for (var i = _added.Count - 1; i >= 0; i--)
        {
            if (_added[i].GameObject.IsDestroyed) { _added.RemoveAt(i); continue; }
        }
        foreach (var t in _added) Consider(t, camera);
        SortReadingOrder();
        // Targets in the 3D scene (hotspots) come after the panels' controls, round the eye from
        // north clockwise: an order that stays put while the view turns from one to the next.
        var eye = camera?.Transform.Position ?? Vector3.Zero;
        _inScene.Clear();
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i].Target.FocusRect is not null) continue;
            _inScene.Add((_order[i], Heading(_order[i].Target.GameObject.Transform.Position - eye)));
            _order.RemoveAt(i);
        }
        _inScene.Sort(static (a, b) => a.Heading.CompareTo(b.Heading));
        foreach (var (entry, _) in _inScene) _order.Add(entry);
    }

    private Dropdown? OpenDropdown()
    {
        foreach (var s in _selectables)
            if (s is Dropdown { IsExpanded: true, List: not null } d && d.IsActiveAndEnabled) return d;
        return null;
    }

    // Reading order: by height first, then rows of nearly equal height left to right.
    private void SortReadingOrder()
    {
        _order.Sort(static (a, b) => b.At.Y.CompareTo(a.At.Y));
        var rowTop = float.NaN;
        var row = -1;
        for (var i = 0; i < _order.Count; i++)
        {
            var (target, at, _) = _order[i];
            if (float.IsNaN(rowTop) || rowTop - at.Y > RowPixels) { rowTop = at.Y; row++; }
            _order[i] = (target, at, row);
        }
        _order.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.At.X.CompareTo(b.At.X));
    }

    private static float Heading(Vector3 d) => Rotations.Wrap(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);

    private void Consider(IFocusTarget target, Camera? camera)
    {
        if (!target.CanFocus) return;
        _order.Add((target, ScreenPoint(target, camera), 0));
    }

    /// <summary>Where the target's centre falls on screen (pixels from the bottom left); far below the screen when behind the camera.</summary>
    public static Vector2 ScreenPoint(IFocusTarget target, Camera? camera)
    {
        Vector3 world;
        var overlay = false;
        if (target.FocusRect is { } rect)
        {
            var r = rect.Rect;
            world = Vector3.Transform(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0), rect.Transform.LocalToWorld);
            overlay = rect.GetComponentInParent<Canvas>()?.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        }
        else world = target.GameObject.Transform.Position;
        if (overlay || camera is null) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0 ? new Vector2(p.X, p.Y) : new Vector2(p.X, -100000f - p.Y);
    }
}
