namespace FieldTrip.Desktop.Rendering;

/// <summary>Draws nothing: what a frame costs without the panorama, beside the renderers that draw one.</summary>
public sealed class NoPanoramaRenderer : IPanoramaRenderer
{
    public string Name => "none";

    public void Draw(PanoramaTexture panorama, ViewPose view, int targetWidth, int targetHeight) { }

    public void Dispose() { }
}
