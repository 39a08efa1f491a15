using FieldTrip.Content.Loading;

namespace FieldTrip.Content.Values;

/// <summary>
/// A field value checked and converted while the content is read; references to objects become
/// real only when the scene's objects exist, so building them cannot fail.
/// </summary>
internal abstract class ValuePlan
{
    public abstract object? Evaluate(Instances instances);
}
