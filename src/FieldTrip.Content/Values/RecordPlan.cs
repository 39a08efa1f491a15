using System.Reflection;
using FieldTrip.Content.Loading;

namespace FieldTrip.Content.Values;

/// <summary>
/// A small value object written as a mapping of its public fields (a dialog's definition, a
/// vibration's settings): made new for each scene built, with the fields the mapping names set.
/// </summary>
internal sealed class RecordPlan(Type type, List<(MemberInfo Member, ValuePlan Value)> members) : ValuePlan
{
    public override object? Evaluate(Instances instances)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var (member, value) in members)
        {
            var v = value.Evaluate(instances);
            if (member is FieldInfo field) field.SetValue(record, v);
            else ((PropertyInfo)member).SetValue(record, v);
        }
        return record;
    }

    /// <summary>A plain class or struct with a parameterless constructor, which is not an engine object.</summary>
    public static bool Fits(Type type) =>
        type != typeof(string) && !type.IsPrimitive && !type.IsEnum && !type.IsAbstract && !type.IsInterface
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null)
        && !typeof(FieldTrip.Engine.Objects.Component).IsAssignableFrom(type)
        && type != typeof(FieldTrip.Engine.Objects.GameObject) && type != typeof(FieldTrip.Engine.Objects.Transform)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>The public field or settable property of <paramref name="type"/> called <paramref name="name"/>.</summary>
    public static MemberInfo? Member(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { IsInitOnly: false } field) return field;
        return type.GetProperty(name, flags) is { CanWrite: true, SetMethod.IsPublic: true } property ? property : null;
    }

    public static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
}
