namespace FieldTrip.Engine.UI;

/// <summary>One of the nine pieces of a sliced image: where in the picture (pixels, from its bottom-left corner) and where in the element's rectangle.</summary>
public readonly record struct NineSlicePatch(Rect Source, Rect Destination)
{
    /// <summary>Nothing to draw: a zero border's corner, or the centre squeezed out by shrunk corners.</summary>
    public bool IsEmpty => Source.Width <= 0 || Source.Height <= 0 || Destination.Width <= 0 || Destination.Height <= 0;
}
