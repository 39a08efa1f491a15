/*
 * Turns one connection node into a BindingPlan, or into reports and a null result. Resolve checks
 * the keys, has FindComponent locate the component that raises the event, then finds the target:
 * either an object itself or, through FindComponent again, a component on it. Choose then picks
 * the overload and the way its argument is supplied. Problems go to the shared diagnostics bag
 * rather than being thrown. Text, Get and Entries come from the static import of YamlValues.
 */
using System.Reflection;
using FieldTrip.Content.Loading;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Values;
using FieldTrip.Content.Yaml;
using FieldTrip.Engine.Objects;
using static FieldTrip.Content.Loading.YamlValues;

namespace FieldTrip.Content.Wiring;

/// <summary>
/// Checks one connection, <c>{from, event, to, method, arg | argFrom: value}</c>, against the
/// types, so that a button wired to a missing operation fails when the scene loads, not when pressed.
/// </summary>
internal sealed class ConnectionResolver(ComponentRegistry registry, ValueConverter converter, DiagnosticBag diagnostics)
{
    /// <summary>What <c>to: Path:GameObject</c> offers: showing and hiding a panel needs no component of its own.</summary>
    private static readonly IReadOnlyList<MethodInfo> ObjectOperations = [typeof(GameObject).GetMethod(nameof(GameObject.SetActive))!];

    public BindingPlan? Resolve(YamlValue node, Scope scope)
    {
        if (node is not YamlMapping map) { Error(scope, node, "expected a connection: {from, event, to, method}"); return null; }
        // An unknown key is reported without stopping, so the same pass can still report other
        // problems; a plan can therefore be returned even though an error was added.
        foreach (var (key, keyNode, _) in Entries(map))
            if (key is not ("from" or "event" or "to" or "method" or "arg" or "argFrom"))
                Error(scope, keyNode, $"unknown key '{key}' (a connection has from, event, to, method, and arg or argFrom)");
        var fromNode = Get(map, "from");
        var eventNode = Get(map, "event");
        var toNode = Get(map, "to");
        var methodNode = Get(map, "method");
        if (fromNode is null || eventNode is null || toNode is null || methodNode is null)
        {
            Error(scope, map, "a connection needs from:, event:, to: and method:");
            return null;
        }
        // A node that yields no text becomes an empty name, which falls through to the ordinary
        // "no event" report instead of needing a check of its own.
        var eventName = Text(eventNode) ?? "";
        // Testing IsEvent rather than mere existence matters when from: names no component: a
        // component whose member of that name is not an event is passed over in favour of a later
        // one where it is.
        var source = FindComponent(fromNode, scope, c => c.Type.Member(eventName)?.IsEvent == true, out var sourceObject);
        // A null object means FindComponent has already reported the problem; adding another error
        // here would report it twice.
        if (sourceObject is null) return null;
        if (source is null)
        {
            // Looks again without the IsEvent test, only to word the error: a member that exists
            // but is no event gets a different message from a name found nowhere.
            var notEvent = sourceObject.Components.FirstOrDefault(c => c.Type.Member(eventName) is not null);
            Error(scope, eventNode, notEvent is null
                ? $"no event '{eventName}' on '{sourceObject}'"
                : $"'{eventName}' of {notEvent.Type.Name} is not an event (its type has no AddListener)");
            return null;
        }
        var evt = source.Type.Member(eventName)!;
        var methodName = Text(methodNode) ?? "";
        // This must come before FindComponent, which would look up "GameObject" in the component
        // registry. For example, "Menu/Panel:GameObject" leaves the path "Menu/Panel", and the
        // operation is sought among ObjectOperations.
        if (Text(toNode) is { } to && to.EndsWith(":GameObject", StringComparison.Ordinal))
        {
            var path = to[..^":GameObject".Length];
            var obj = scope.Resolve(path);
            if (obj is null) { Error(scope, toNode, $"no object '{path}' in this {(scope.IsPrefab ? "prefab" : "scene")}"); return null; }
            var operations = ObjectOperations.Where(m => m.Name == methodName).ToList();
            if (operations.Count == 0) { Error(scope, methodNode, $"no operation '{methodName}' on an object (objects offer {string.Join(", ", ObjectOperations.Select(m => m.Name))})"); return null; }
            // The var pattern only unpacks the tuple and matches whatever Choose returns; the test
            // on op is what detects failure. The plan has a null Target and carries the object
            // instead, the reverse of the component case below.
            return Choose(map, scope, evt, operations, "GameObject." + methodName) is var (op, mode, arg) && op is not null
                ? new BindingPlan(source, evt, null, obj, op, mode, arg) : null;
        }
        // Asking for at least one operation of that name means Choose starts with a non-empty
        // list, so from there on only the argument can be wrong.
        var target = FindComponent(toNode, scope, c => c.Type.Operations(methodName).Count > 0, out var targetObject);
        if (targetObject is null) return null;
        if (target is null)
        {
            var types = string.Join(", ", targetObject.Components.Select(c => c.Type.Name));
            Error(scope, methodNode, $"no operation '{methodName}' on '{targetObject}' ({(types.Length == 0 ? "it has no components" : types)})");
            return null;
        }
        var (chosen, argMode, argument) = Choose(map, scope, evt, target.Type.Operations(methodName), $"{target.Type.Name}.{methodName}");
        return chosen is null ? null : new BindingPlan(source, evt, target, null, chosen, argMode, argument);
    }

    /// <summary>The overload that fits the connection's argument; a null operation when none does (reported).</summary>
    private (MethodInfo? Operation, ArgumentMode Mode, ValuePlan? Argument) Choose(YamlMapping map, Scope scope, SceneMember evt, IReadOnlyList<MethodInfo> operations, string qualifiedName)
    {
        var methodNode = Get(map, "method");
        var argNode = Get(map, "arg");
        var argFromNode = Get(map, "argFrom");
        if (argNode is not null && argFromNode is not null) { Error(scope, argFromNode, "give arg: or argFrom:, not both"); return default; }
        // Built up front for the error messages; overloads appear side by side, their parameter
        // lists separated by " | ".
        var signature = $"{qualifiedName}({string.Join(" | ", operations.Select(Parameters))})";

        if (argFromNode is not null)
        {
            if (Text(argFromNode) != "value") { Error(scope, argFromNode, "argFrom: takes 'value' (the value the event carries)"); return default; }
            var carried = evt.Event!.ArgumentType;
            if (carried is null) { Error(scope, argFromNode, $"event '{evt.Name}' carries no value"); return default; }
            // The parameter may be the carried type or a base type or interface of it, but numbers
            // are not widened: an event carrying a float does not fit a double parameter. The
            // first fitting overload wins.
            var fit = operations.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(carried));
            if (fit is null) { Error(scope, argFromNode, $"wrong argument type: {signature} cannot take the {TypeNames.Of(carried)} that '{evt.Name}' carries"); return default; }
            return (fit, ArgumentMode.EventValue, null);
        }

        if (argNode is not null)
        {
            // Overloads are tried in list order and the first whose parameter type accepts the
            // written value wins, so that order decides between two that would both accept it.
            string? firstReason = null;
            foreach (var m in operations)
            {
                if (m.GetParameters() is not [var p]) continue;
                // Each attempt reports into a bag of its own, so a failed overload leaves no error
                // behind when a later one fits.
                var trial = new DiagnosticBag();
                if (converter.Convert(argNode, p.ParameterType, scope, trial) is { } plan)
                    return (m, ArgumentMode.Constant, plan);
                // Keeps the reason from the first overload that failed. This relies on Convert
                // adding at least one item to the trial bag whenever it returns null.
                firstReason ??= trial.Items[0].Message;
            }
            // No reason recorded means no overload has exactly one parameter, so no conversion was
            // even tried.
            Error(scope, argNode, firstReason is null
                ? $"wrong argument type: {signature} takes no argument"
                : $"wrong argument type for {signature}: {firstReason}");
            return default;
        }

        // Reached only when neither arg: nor argFrom: is written, so nothing but an overload
        // without parameters will do.
        var none = operations.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (none is not null) return (none, ArgumentMode.None, null);
        Error(scope, methodNode, $"{signature} takes an argument: give arg: or argFrom: value");
        return default;
    }

    /// <summary>The object a "path[:Component]" names, and the component on it that <paramref name="fits"/>.</summary>
    private ComponentPlan? FindComponent(YamlValue node, Scope scope, Func<ComponentPlan, bool> fits, out ObjectPlan? obj)
    {
        // Callers tell two kinds of null apart by obj. When obj is null too, the error is already
        // reported; when obj is set, the object was found but no component fits, and the caller
        // must report that in its own words.
        var text = Text(node) ?? "";
        // Splits at the last colon: "Menu/Play:Button" gives the path "Menu/Play" and the name
        // "Button". Without a colon the whole text is the path.
        var colon = text.LastIndexOf(':');
        var path = colon < 0 ? text : text[..colon];
        obj = scope.Resolve(path);
        if (obj is null) { Error(scope, node, $"no object '{path}' in this {(scope.IsPrefab ? "prefab" : "scene")}"); return null; }
        // With no component named, the first one on the object that passes the test is taken, so
        // component order matters here.
        if (colon < 0) return obj.Components.FirstOrDefault(fits);
        var name = text[(colon + 1)..];
        // Clearing obj, here and in the next check, tells the caller that this failure has been
        // reported.
        if (!registry.TryGet(name, out var type, out var error)) { Error(scope, node, error!); obj = null; return null; }
        var named = obj.Components.FirstOrDefault(c => c.Type == type);
        if (named is null) { Error(scope, node, $"'{obj}' has no {name} component"); obj = null; return null; }
        // A named component is never swapped for another one that would fit; obj stays set, so the
        // caller explains the mismatch.
        return fits(named) ? named : null;
    }

    private static string Parameters(MethodInfo m) => string.Join(", ", m.GetParameters().Select(p => TypeNames.Of(p.ParameterType)));

    private void Error(Scope scope, YamlValue? at, string message) => diagnostics.Add(scope.File.Name, at, message);
}
