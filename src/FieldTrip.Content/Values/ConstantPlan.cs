/*
 * Holds a value settled at conversion, so evaluations hand out the same object.
 */
using FieldTrip.Content.Loading;

namespace FieldTrip.Content.Values;

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public object? Value { get; } = value;

    public override object? Evaluate(Instances instances) => Value;
}
