namespace FieldTrip.Engine.Events;

/// <summary>
/// Which hit is in front: screen-space hits before world hits; within one canvas the later-drawn
/// element; between canvases the higher sorting layer and order; then the nearer along the ray.
/// A collider meets a world-space canvas by distance alone.
/// </summary>
internal sealed class ResultOrder : IComparer<RaycastResult>
{
    public static readonly ResultOrder Instance = new();

    public int Compare(RaycastResult a, RaycastResult b)
    {
        if (a.IsOverlay != b.IsOverlay) return a.IsOverlay ? -1 : 1;
        if (a.Canvas is not null && b.Canvas is not null)
        {
            if (a.Canvas == b.Canvas)
            {
                if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
            }
            else
            {
                if (a.SortingLayer != b.SortingLayer) return b.SortingLayer.CompareTo(a.SortingLayer);
                if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
            }
        }
        var byDistance = a.Distance.CompareTo(b.Distance);
        if (byDistance != 0) return byDistance;
        // On a tie, UI lies on top of the collider it decorates.
        return (a.Canvas is null).CompareTo(b.Canvas is null);
    }
}
