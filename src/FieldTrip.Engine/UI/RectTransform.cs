using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Physics;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// The rectangle of a UI object: anchors in the parent's rectangle, a pivot, a size and an anchored
/// position. The object's <see cref="Transform"/> places it; layout writes the transform's local
/// x and y from the anchored position, and a move made through the transform is read back, so
/// both views agree. A rectangle is laid out again only after something that shapes it changed,
/// on first read or in the layout pass at the end of the frame.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f);
    private bool _dirty = true;
    private bool _anchoredSet;
    private Rect _rect;
    private Vector2 _anchorRef;
    private int _writtenVersion = -1;
    private Transform? _layoutParent;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }

    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }

    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }

    /// <summary>The size beyond the anchors' span: the size itself when both anchors are equal.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return _anchoredPosition;
        }
        set
        {
            SyncFromTransform();
            _anchoredPosition = value;
            _anchoredSet = true;
            // Moving does not reshape the children: write through when the layout is current.
            if (!_dirty && GameObject is not null) WriteTransform();
            else MarkDirty();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        AnchoredPosition = min + _sizeDelta * _pivot;
        MarkDirty();
    }

    /// <summary>The rectangle in the object's own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return _rect;
        }
    }

    public float Width => Rect.Width;

    public float Height => Rect.Height;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        var span = (_anchorMax - _anchorMin) * parentSize;
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - span.X;
        else delta.Y = size - span.Y;
        SizeDelta = delta;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    internal bool IsDirty => _dirty || (GameObject is not null && Transform.Parent != _layoutParent);

    /// <summary>Marks this rectangle and every rectangle below it for layout.</summary>
    public void MarkDirty()
    {
        if (GameObject is null) { _dirty = true; return; }
        if (!_dirty) UILayout.For(Host).Enqueue(this);
        _dirty = true;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is { _dirty: false }) child.MarkDirty();
        }
    }

    protected internal override void Awake()
    {
        if (_dirty) UILayout.For(Host).Enqueue(this);
    }

    /// <summary>Lays this rectangle out now if it is stale (its parent first).</summary>
    public void EnsureLayout()
    {
        if (GameObject is null || !IsDirty) return;
        var parent = Transform.Parent;
        var parentRect = parent?.GameObject.GetComponent<RectTransform>();
        Vector2 size, anchorRef;
        if (parentRect is null)
        {
            size = _sizeDelta;
            anchorRef = Vector2.Zero;
        }
        else
        {
            var pr = parentRect.Rect;
            var aMin = pr.Min + _anchorMin * pr.Size;
            var aMax = pr.Min + _anchorMax * pr.Size;
            size = aMax - aMin + _sizeDelta;
            anchorRef = aMin + (aMax - aMin) * _pivot;
        }
        if (Transform.Version != _writtenVersion)
        {
            // Moved through the transform since the last layout (or placed before the first one).
            var local = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            if (_writtenVersion >= 0) _anchoredPosition = local - _anchorRef;
            else if (!_anchoredSet && local != Vector2.Zero) _anchoredPosition = local - anchorRef;
        }
        if (parent != _layoutParent && _layoutParent is not null) MarkChildrenDirty();
        _layoutParent = parent;
        _rect = new Rect(-_pivot * size, size);
        _anchorRef = anchorRef;
        _dirty = false;
        WriteTransform();
        LayoutCount++;
    }

    private void MarkChildrenDirty()
    {
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponent<RectTransform>()?.MarkDirty();
    }

    /// <summary>How many times this rectangle was laid out (the layout pass's tests read it).</summary>
    internal int LayoutCount { get; private set; }

    private void SyncFromTransform()
    {
        if (GameObject is null || _writtenVersion < 0 || Transform.Version == _writtenVersion) return;
        var local = Transform.LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - _anchorRef;
        _writtenVersion = Transform.Version;
    }

    private void WriteTransform()
    {
        var local = Transform.LocalPosition;
        var target = _anchorRef + _anchoredPosition;
        if (local.X != target.X || local.Y != target.Y) Transform.LocalPosition = new Vector3(target, local.Z);
        _writtenVersion = Transform.Version;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>Where a world ray crosses this rectangle's plane, in its local space; false when parallel or behind.</summary>
    public bool RayToLocalPoint(in Ray ray, out Vector2 local, out float distance)
    {
        local = default;
        distance = 0;
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inverse)) return false;
        var o = Vector3.Transform(ray.Origin, inverse);
        var d = Vector3.TransformNormal(ray.Direction, inverse);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        var t = -o.Z / d.Z;
        if (t < 0) return false;
        var p = o + d * t;
        local = new Vector2(p.X, p.Y);
        distance = Vector3.Distance(Vector3.Transform(p, m), ray.Origin);
        return true;
    }

    /// <summary>
    /// A screen pixel in this rectangle's local space: straight through for a screen-space canvas
    /// (<paramref name="camera"/> null), else along the camera's ray onto the rectangle's plane.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (camera is null)
        {
            local = default;
            if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false;
            var p = Vector3.Transform(new Vector3(screen, 0), inverse);
            local = new Vector2(p.X, p.Y);
            return true;
        }
        return RayToLocalPoint(camera.ScreenPointToRay(screen), out local, out _);
    }

    /// <summary>Where a screen pixel, seen by <paramref name="camera"/> (null for a screen-space canvas), meets this rectangle's plane.</summary>
    public bool ScreenPointToWorldPoint(Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = default;
        if (!ScreenPointToLocalPoint(screen, camera, out var local)) return false;
        world = Transform.TransformPoint(new Vector3(local, 0));
        return true;
    }

    /// <summary>Sets the size to the sprite's pixels (an image's native size).</summary>
    internal void SetNativeSize(Vector2 size)
    {
        _anchorMax = _anchorMin;
        SizeDelta = size;
    }
}
