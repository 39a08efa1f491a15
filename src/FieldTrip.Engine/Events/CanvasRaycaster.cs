/*
 * Walks the canvas's object tree depth first and appends one result for each graphic the pointer
 * hits. Raycast settles whether the canvas can be hit at all and starts the walk; Visit gathers
 * group and mask state on the way down, and Test does the geometry for one graphic. Walk holds
 * what stays the same for the whole query plus a running depth counter, while the inherited state
 * travels as Visit's arguments. The mask stack is a field of the instance, so one Raycast must
 * finish before another starts on the same raycaster.
 */
using System.Numerics;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;
using FieldTrip.Engine.UI;

namespace FieldTrip.Engine.Events;

/// <summary>
/// The hit-tester of one canvas: the elements under the pointer that are raycast targets, not
/// under a canvas group that stops raycasts or fades them out entirely (what cannot be seen is not
/// clicked), inside any clipping rectangle above, and facing the ray. Elements of a nested canvas belong to that canvas's own hit-tester.
/// </summary>
public sealed class CanvasRaycaster : BaseRaycaster
{
    private const int MaxClipDepth = 8;
    /// <summary>
    /// Used as a stack: slots below the current clipCount hold the masks from the canvas down to
    /// the object being visited. A sibling branch overwrites the slots above, so nothing is popped.
    /// </summary>
    private readonly RectTransform?[] _clips = new RectTransform?[MaxClipDepth];

    /// <summary>Skips elements seen from behind (a panel's back is not clickable).</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => GetComponent<Canvas>();

    public override void Raycast(in PointerQuery query, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled) return;
        var overlay = canvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        if (overlay && !query.HasScreenPosition) return;
        var walk = new Walk(this, canvas, query, overlay, results);
        Visit(ref walk, canvas.GameObject, blocks: true, alpha: 1f, clipCount: 0);
    }

    private ref struct Walk(CanvasRaycaster owner, Canvas canvas, in PointerQuery query, bool overlay, List<RaycastResult> results)
    {
        public readonly CanvasRaycaster Owner = owner;
        public readonly Canvas Canvas = canvas;
        public readonly PointerQuery Query = query;
        public readonly bool Overlay = overlay;
        public readonly List<RaycastResult> Results = results;
        /// <summary>
        /// A layer name whose index comes back negative counts as layer 0.
        /// </summary>
        public readonly int SortingLayer = Math.Max(0, SortingLayers.IndexOf(canvas.SortingLayerName));
        public int Depth;
    }

    /// <summary>
    /// The walk is passed by reference so Depth keeps counting across branches; blocks, alpha and
    /// clipCount are copies, so a change reaches this object and its subtree but not its siblings.
    /// </summary>
    private void Visit(ref Walk walk, GameObject obj, bool blocks, float alpha, int clipCount)
    {
        Graphic? graphic = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Canvas nested when nested != walk.Canvas:
                    return;
                case CanvasGroup group:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    // Alpha 0.5 under a parent at 0.5 gives 0.25, or 0.5 when parents are ignored.
                    // Such a group can restore hits below a faded one, so the walk goes on at zero
                    // alpha.
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask2D when clipCount < MaxClipDepth && obj.GetComponent<RectTransform>() is { } clip:
                    _clips[clipCount++] = clip;
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
            }
        }
        if (graphic is not null)
        {
            // Counted before the checks, so graphics that cannot be hit still take a number and
            // later ones keep their place in the order.
            walk.Depth++;
            if (blocks && alpha > 0f && graphic.RaycastTarget) Test(ref walk, graphic, clipCount);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) Visit(ref walk, child, blocks, alpha, clipCount);
        }
    }

    private void Test(ref Walk walk, Graphic graphic, int clipCount)
    {
        var rect = graphic.RectTransform;
        Vector2 local;
        float distance;
        Vector3 world;
        if (walk.Overlay)
        {
            if (!ToLocal(rect, walk.Query.ScreenPosition, out local)) return;
            distance = 0;
            world = new Vector3(walk.Query.ScreenPosition, 0);
        }
        else
        {
            // A front-facing graphic's forward points along the ray; edge-on gives 0 and is
            // rejected too.
            if (IgnoreReversedGraphics && Vector3.Dot(graphic.Transform.Forward, walk.Query.Ray.Direction) <= 0) return;
            if (!rect.RayToLocalPoint(walk.Query.Ray, out local, out distance)) return;
            world = walk.Query.Ray.GetPoint(distance);
        }
        if (!graphic.IsRaycastLocationValid(local)) return;
        for (var i = 0; i < clipCount; i++)
        {
            var clip = _clips[i]!;
            Vector2 clipLocal;
            // Each mask is tested in its own local space, so a rotated one clips correctly.
            var inside = walk.Overlay ? ToLocal(clip, walk.Query.ScreenPosition, out clipLocal) : clip.RayToLocalPoint(walk.Query.Ray, out clipLocal, out _);
            if (!inside || !clip.Rect.Contains(clipLocal)) return;
        }
        walk.Results.Add(new RaycastResult
        {
            GameObject = graphic.GameObject,
            Module = walk.Owner,
            Distance = distance,
            WorldPosition = world,
            WorldNormal = -graphic.Transform.Forward,
            ScreenPosition = walk.Query.ScreenPosition,
            Canvas = walk.Canvas,
            SortingLayer = walk.SortingLayer,
            SortingOrder = walk.Canvas.SortingOrder,
            Depth = walk.Depth,
            IsOverlay = walk.Overlay,
        });
    }

    /// <summary>
    /// Treats screen pixels as world units. With an offset of (100, 50) and scale 2, screen (120,
    /// 70) becomes local (10, 10). A matrix without an inverse, such as one with zero scale, counts
    /// as a miss.
    /// </summary>
    private static bool ToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(rect.Transform.LocalToWorld, out var inverse)) return false;
        var p = Vector3.Transform(new Vector3(screen, 0), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
