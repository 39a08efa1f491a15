namespace FieldTrip.Desktop.Rendering;

/// <summary>Draws a panorama around the eye, filling the current render target.</summary>
public interface IPanoramaRenderer : IDisposable
{
    string Name { get; }

    void Draw(PanoramaTexture panorama, ViewPose view, int targetWidth, int targetHeight);
}
