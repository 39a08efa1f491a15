using FieldTrip.Content.Registry;

namespace FieldTrip.Content.Validation;

/// <summary>A field value as placed in a scene, with where it was written, for checks to inspect.</summary>
public sealed record PlacedField(
    string Scene,
    string ObjectPath,
    ComponentType Component,
    SceneMember Field,
    object? Value,
    string File,
    int Line,
    int Column);
