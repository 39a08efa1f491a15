namespace FieldTrip.Content.Tests.Components;

/// <summary>Stands in for the UI model's colour, which scene files fill by convention.</summary>
public readonly record struct Color(float R, float G, float B, float A);
