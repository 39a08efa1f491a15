using System.Numerics;

namespace FieldTrip.Engine.Rendering;

/// <summary>Parameters, states and transitions shared by the animators that use it.</summary>
public sealed class AnimatorController
{
    public string Name { get; init; } = "Controller";

    public List<AnimatorParameter> Parameters { get; init; } = new();

    public List<AnimatorState> States { get; init; } = new();

    public List<AnimatorTransition> Transitions { get; init; } = new();

    /// <summary>The state entered when the animator starts; the first state when not named.</summary>
    public string? DefaultState { get; init; }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    /// <summary>
    /// The dialog pattern: a bool parameter (usually "isOpen") that grows and shows the object
    /// when set and shrinks and hides it when cleared, both over <paramref name="duration"/>.
    /// </summary>
    public static AnimatorController OpenClose(string parameter = "isOpen", float duration = 0.25f) => new()
    {
        Name = "OpenClose",
        Parameters = [new AnimatorParameter(parameter, AnimatorParameterType.Bool)],
        DefaultState = "Closed",
        States =
        [
            new AnimatorState { Name = "Closed", Duration = 0, Active = false, LocalScale = Vector3.Zero, Alpha = 0 },
            new AnimatorState { Name = "Open", Duration = duration, Active = true, LocalScale = Vector3.One, Alpha = 1 },
            new AnimatorState { Name = "Closing", Duration = duration, Active = false, LocalScale = Vector3.Zero, Alpha = 0 },
        ],
        Transitions =
        [
            new AnimatorTransition { From = "Closed", To = "Open", Conditions = [new(parameter, AnimatorConditionMode.If)] },
            new AnimatorTransition { From = "Closing", To = "Open", Conditions = [new(parameter, AnimatorConditionMode.If)] },
            new AnimatorTransition { From = "Open", To = "Closing", Conditions = [new(parameter, AnimatorConditionMode.IfNot)] },
        ],
    };
}
