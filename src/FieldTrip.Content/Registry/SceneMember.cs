using System.Reflection;

namespace FieldTrip.Content.Registry;

/// <summary>A field or property that a scene file may fill, or an event it may wire.</summary>
public sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SceneMember(FieldInfo field, EventShape? eventShape)
    {
        _field = field;
        Name = field.Name;
        ValueType = field.FieldType;
        Event = eventShape;
    }

    internal SceneMember(PropertyInfo property, EventShape? eventShape)
    {
        _property = property;
        Name = property.Name;
        ValueType = property.PropertyType;
        Event = eventShape;
    }

    public string Name { get; }

    public Type ValueType { get; }

    /// <summary>Set when the member is text naming a file the content must hold.</summary>
    public Engine.Resources.AssetPathAttribute? AssetPath =>
        ((MemberInfo?)_field ?? _property)?.GetCustomAttribute<Engine.Resources.AssetPathAttribute>(inherit: true);

    /// <summary>Set when the member is an event that connections bind to.</summary>
    public EventShape? Event { get; }

    public bool IsEvent => Event is not null;

    /// <summary>Set once the component is attached: the host's own flags need their object.</summary>
    public bool SetAfterAttach { get; init; }

    public bool CanWrite => _field is not null ? !_field.IsInitOnly : _property!.SetMethod is not null;

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public override string ToString() => $"{Name} ({ValueType.Name})";
}
