using System.Reflection;
using FieldTrip.Content.Loading;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Values;

namespace FieldTrip.Content.Wiring;

/// <summary>
/// A connection checked against the types: which event, which operation on which component (or,
/// for <c>SetActive</c>, on which object), and what argument.
/// </summary>
internal sealed record BindingPlan(
    ComponentPlan Source,
    SceneMember Event,
    ComponentPlan? Target,
    ObjectPlan? TargetObject,
    MethodInfo Operation,
    ArgumentMode Mode,
    ValuePlan? Argument)
{
    /// <summary>The file and node that wrote the connection, for reports about it.</summary>
    public (string File, int Line, int Column) Origin { get; init; }
}
