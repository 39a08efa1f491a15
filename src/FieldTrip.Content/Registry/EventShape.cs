using System.Reflection;

namespace FieldTrip.Content.Registry;

/// <summary>
/// What makes a type an event to the wiring: a public <c>AddListener(Action)</c> or
/// <c>AddListener(Action&lt;T&gt;)</c>. Bound by convention so that any UI control's event type
/// works without depending on it.
/// </summary>
public sealed class EventShape
{
    private EventShape(MethodInfo addListener, Type? argumentType)
    {
        AddListener = addListener;
        ArgumentType = argumentType;
    }

    public MethodInfo AddListener { get; }

    /// <summary>The value the event passes to its listeners (a slider's float), or null.</summary>
    public Type? ArgumentType { get; }

    public static EventShape? Of(Type type)
    {
        if (type.IsPrimitive || type == typeof(string)) return null;
        MethodInfo? plain = null;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != "AddListener" || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var p = ps[0].ParameterType;
            if (p.IsGenericType && p.GetGenericTypeDefinition() == typeof(Action<>)) return new EventShape(m, p.GetGenericArguments()[0]);
            if (p == typeof(Action)) plain = m;
        }
        return plain is null ? null : new EventShape(plain, null);
    }
}
