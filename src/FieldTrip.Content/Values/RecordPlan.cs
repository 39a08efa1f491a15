using System.Reflection;
using FieldTrip.Content.Loading;

namespace FieldTrip.Content.Values;

/// <summary>
/// A small value record written as a mapping of its public fields (<c>{menuPanel: Hud/Journal,
/// waitTime: 90}</c>); fields not written keep their defaults.
/// </summary>
internal sealed class RecordPlan(Type type, List<(FieldInfo Field, ValuePlan Value)> fields) : ValuePlan
{
    /// <summary>The fields written, in the order written.</summary>
    public IReadOnlyList<(FieldInfo Field, ValuePlan Value)> Fields => fields;

    public override object? Evaluate(Instances instances)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var (field, value) in fields) field.SetValue(record, value.Evaluate(instances));
        return record;
    }

    /// <summary>Value types and plain classes with public fields and a parameterless constructor.</summary>
    public static bool Fits(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && !type.IsAbstract
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        && type.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
