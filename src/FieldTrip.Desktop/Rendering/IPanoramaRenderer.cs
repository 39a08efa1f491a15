namespace FieldTrip.Desktop.Rendering;

/// <summary>Draws a panorama around the eye, filling the current render target.</summary>
public interface IPanoramaRenderer : IDisposable
{
    string Name { get; }

    void Draw(PanoramaTexture panorama, ViewPose view, int targetWidth, int targetHeight);

    /// <summary>
    /// Builds whatever the renderer derives from the panorama. Call it outside offscreen drawing:
    /// a renderer that draws into its own target would otherwise end the caller's.
    /// </summary>
    void Prepare(PanoramaTexture panorama, int targetHeight, float verticalFovDegrees) { }
}
