/*
 * Attaches an operation to an event through two layers of delegates. Bind has MakeCall wrap the
 * operation as an action taking a boxed value, then wraps that in a listener of the event's own
 * argument type and hands it to AddListener. The generic helpers are closed over types known only
 * at run time, which is why they are invoked by reflection.
 */
using System.Collections;
using System.Reflection;
using FieldTrip.Content.Registry;
using FieldTrip.Engine.Objects;

namespace FieldTrip.Content.Wiring;

/// <summary>
/// Turns a checked connection into a listener on the event. Reflection happens here, once per
/// connection at load; a void operation is then called through a typed delegate.
/// </summary>
internal static class ListenerFactory
{
    /// <summary>
    /// Both helpers are found by name among the private static methods, so changing their
    /// visibility or adding an overload breaks the lookup when the class is first used.
    /// </summary>
    private static readonly MethodInfo TypedCall = typeof(ListenerFactory).GetMethod(nameof(MakeTypedCall), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo TypedListener = typeof(ListenerFactory).GetMethod(nameof(MakeTypedListener), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static void Bind(object eventInstance, EventShape shape, object target, MethodInfo operation, ArgumentMode mode, object? constant)
    {
        // An event without an argument passes on the constant, which is null for an operation that
        // takes nothing. EventValue makes sense only for events that carry a value, which
        // ConnectionResolver checks beforehand.
        var call = MakeCall(target, operation);
        object listener = shape.ArgumentType is null
            ? (Action)(() => call(constant))
            : TypedListener.MakeGenericMethod(shape.ArgumentType).Invoke(null, [call, mode, constant])!;
        shape.AddListener.Invoke(eventInstance, [listener]);
    }

    private static Action<object?> MakeCall(object target, MethodInfo operation)
    {
        var ps = operation.GetParameters();
        if (operation.ReturnType == typeof(void))
        {
            if (ps.Length == 0)
            {
                var action = (Action)Delegate.CreateDelegate(typeof(Action), target, operation);
                return _ => action();
            }
            return (Action<object?>)TypedCall.MakeGenericMethod(ps[0].ParameterType).Invoke(null, [target, operation])!;
        }
        // Operations that return a routine run it on their component, as a scheduled call would.
        return value =>
        {
            // Invoke expects null or an empty array when there are no parameters. A result that is
            // not a routine is dropped, as is a routine whose target is not a Component.
            var result = operation.Invoke(target, ps.Length == 0 ? null : [value]);
            if (result is IEnumerator routine && target is Component owner) owner.StartCoroutine(routine);
        };
    }

    private static Action<object?> MakeTypedCall<TParam>(object target, MethodInfo operation)
    {
        var action = (Action<TParam>)Delegate.CreateDelegate(typeof(Action<TParam>), target, operation);
        // The cast unboxes, so a value type must match TParam exactly: a boxed int would fail for
        // a long parameter.
        return value => action((TParam)value!);
    }

    /// <summary>
    /// The mode is tested once, while binding; each firing then runs only the chosen lambda.
    /// </summary>
    private static Action<TEvent> MakeTypedListener<TEvent>(Action<object?> call, ArgumentMode mode, object? constant) =>
        mode == ArgumentMode.EventValue ? value => call(value) : _ => call(constant);
}
