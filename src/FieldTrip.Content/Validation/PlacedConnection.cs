using FieldTrip.Content.Registry;

namespace FieldTrip.Content.Validation;

/// <summary>
/// A connection as placed in a scene (its prefabs' connections included), resolved: which event of
/// which component calls which operation, on which component (null for an object's own <c>SetActive</c>).
/// </summary>
public sealed record PlacedConnection(
    string Scene,
    string SourcePath,
    ComponentType Source,
    string Event,
    string TargetPath,
    ComponentType? Target,
    string Method,
    string File,
    int Line,
    int Column);
