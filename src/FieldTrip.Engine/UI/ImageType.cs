namespace FieldTrip.Engine.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    /// <summary>Shows <see cref="Image.FillAmount"/> of the picture (progress bars).</summary>
    Filled,
}
