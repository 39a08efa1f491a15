using System.Collections.Concurrent;
using System.Reflection;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Engine.Scheduling;

/// <summary>Parameterless operations of component types, looked up by exact name once per type.</summary>
public static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The operation named exactly <paramref name="name"/> taking no argument, on the type or a base, or null.</summary>
    public static MethodInfo? Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    });

    /// <summary>A call bound to <paramref name="target"/>, or null when it has no such operation.</summary>
    public static Action? Bind(Component target, string name)
    {
        var method = Find(target.GetType(), name);
        if (method is null) return null;
        if (method.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        // Routines and other results are run for their effect; a routine is started on its owner.
        return () =>
        {
            var result = method.Invoke(target, null);
            if (result is System.Collections.IEnumerator routine) target.StartCoroutine(routine);
        };
    }
}
