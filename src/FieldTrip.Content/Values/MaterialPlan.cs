using FieldTrip.Content.Loading;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Content.Values;

/// <summary>A material written as its colour: a new one for every scene instance, so no two scenes share one to change.</summary>
internal sealed class MaterialPlan(Color color) : ValuePlan
{
    public Color Color { get; } = color;

    public override object? Evaluate(Instances instances) =>
        new Material("Material " + Color) { Color = Color };
}
