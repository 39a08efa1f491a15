using System.Numerics;

namespace FieldTrip.Engine.Rendering;

/// <summary>
/// A state sets properties of the animated object, reaching them over <see cref="Duration"/>
/// seconds from the values it found on entry. An object is shown at the start of a state that
/// shows it and hidden at the end of a state that hides it, so a closing dialog can fade first.
/// </summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }

    public float Duration { get; init; }

    public bool? Active { get; init; }

    public Vector3? LocalScale { get; init; }

    /// <summary>The alpha of the object's canvas group.</summary>
    public float? Alpha { get; init; }

    public Vector3? LocalPosition { get; init; }
}
