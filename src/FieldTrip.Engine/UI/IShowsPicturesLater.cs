using FieldTrip.Engine.Rendering;

namespace FieldTrip.Engine.UI;

/// <summary>
/// A component that swaps pictures into its images when the participant points at or picks
/// something (a tab's hover and active backgrounds): the window makes those pictures ready with
/// the hidden panels', so the swap only draws. Asking must change nothing.
/// </summary>
public interface IShowsPicturesLater
{
    /// <summary>Adds the pictures it may swap in to <paramref name="into"/>.</summary>
    void PicturesShownLater(List<Sprite> into);
}
