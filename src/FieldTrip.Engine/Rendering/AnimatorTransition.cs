namespace FieldTrip.Engine.Rendering;

/// <summary>Moves to <see cref="To"/> when all conditions hold; from any state when <see cref="From"/> is null.</summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }

    public required string To { get; init; }

    public List<AnimatorCondition> Conditions { get; init; } = new();
}
