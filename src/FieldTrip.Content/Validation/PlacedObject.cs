using FieldTrip.Content.Registry;

namespace FieldTrip.Content.Validation;

/// <summary>An object as placed in a scene (prefabs resolved), with its tag and component kinds, for checks to inspect.</summary>
public sealed record PlacedObject(
    string Scene,
    string ObjectPath,
    string Tag,
    IReadOnlyList<ComponentType> Components,
    string File,
    int Line,
    int Column);
