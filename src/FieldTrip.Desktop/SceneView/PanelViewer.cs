using System.Numerics;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Where world-space panels are seen from: the eye, and how many screen pixels a world unit
/// spans one unit in front of it. The default (no camera) gives every panel the full texture.
/// </summary>
public readonly record struct PanelViewer(Vector3 Eye, float PixelsAtUnitDistance)
{
    /// <summary>The viewer of a camera with the given vertical field of view on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static PanelViewer For(Vector3 eye, float fieldOfViewDegrees, float screenHeight) =>
        new(eye, screenHeight / (2f * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f)));
}
