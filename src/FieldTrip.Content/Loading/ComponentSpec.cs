using FieldTrip.Content.Registry;

namespace FieldTrip.Content.Loading;

internal sealed class ComponentSpec(ComponentType type, ObjectSpec owner)
{
    public ComponentType Type { get; } = type;

    public ObjectSpec Owner { get; } = owner;

    /// <summary>Field values in the order written; an override replaces the value in place.</summary>
    public List<FieldSpec> Fields { get; } = new();

    public void Set(FieldSpec field)
    {
        var i = Fields.FindIndex(f => f.Member == field.Member);
        if (i >= 0) Fields[i] = field;
        else Fields.Add(field);
    }
}
