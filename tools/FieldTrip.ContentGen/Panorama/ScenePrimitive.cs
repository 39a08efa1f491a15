using SkiaSharp;

namespace FieldTrip.ContentGen.Panorama;

/// <summary>One projected shape or label of the scene, drawn far to near.</summary>
public sealed class ScenePrimitive
{
    public required double Depth { get; init; }
    public required SKColor Color { get; init; }
    public SKPath? Path { get; init; }
    public float StrokeWidth { get; init; }
    public float Blur { get; init; }
    public string? Text { get; init; }
    public SKPoint TextAt { get; init; }
    public float TextSize { get; init; }
}
