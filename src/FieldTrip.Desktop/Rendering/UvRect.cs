namespace FieldTrip.Desktop.Rendering;

/// <summary>A rectangle of a texture in 0..1 coordinates, v downwards.</summary>
public readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public float Width => U1 - U0;

    public float Height => V1 - V0;
}
