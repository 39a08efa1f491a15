using FieldTrip.Content.Registry;

namespace FieldTrip.Content.Loading;

internal sealed class ComponentPlan(ComponentType type, ObjectPlan owner)
{
    public ComponentType Type { get; } = type;

    public ObjectPlan Owner { get; } = owner;

    /// <summary>Field values in the order written; an override replaces the value in place.</summary>
    public List<FieldPlan> Fields { get; } = new();

    public void Set(FieldPlan field)
    {
        var i = Fields.FindIndex(f => f.Member == field.Member);
        if (i >= 0) Fields[i] = field;
        else Fields.Add(field);
    }
}
