using System.Reflection;
using FieldTrip.Content.Loading;
using FieldTrip.Content.Registry;
using FieldTrip.Content.Values;
using YamlDotNet.RepresentationModel;
using static FieldTrip.Content.Loading.YamlNodes;

namespace FieldTrip.Content.Wiring;

/// <summary>
/// Checks one connection, <c>{from, event, to, method, arg | argFrom: value}</c>, against the
/// types, so that a button wired to a missing operation fails when the scene loads, not when pressed.
/// </summary>
internal sealed class ConnectionResolver(ComponentRegistry registry, ValueConverter converter, DiagnosticBag diagnostics)
{
    public BindingPlan? Resolve(YamlNode node, Scope scope)
    {
        if (node is not YamlMappingNode map) { Error(scope, node, "expected a connection: {from, event, to, method}"); return null; }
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
        var eventName = Text(eventNode) ?? "";
        var source = FindComponent(fromNode, scope, c => c.Type.Member(eventName)?.IsEvent == true, out var sourceObject);
        if (sourceObject is null) return null;
        if (source is null)
        {
            var notEvent = sourceObject.Components.FirstOrDefault(c => c.Type.Member(eventName) is not null);
            Error(scope, eventNode, notEvent is null
                ? $"no event '{eventName}' on '{sourceObject}'"
                : $"'{eventName}' of {notEvent.Type.Name} is not an event (its type has no AddListener)");
            return null;
        }
        var evt = source.Type.Member(eventName)!;
        var methodName = Text(methodNode) ?? "";
        var target = FindComponent(toNode, scope, c => c.Type.Operations(methodName).Count > 0, out var targetObject);
        if (targetObject is null) return null;
        if (target is null)
        {
            var types = string.Join(", ", targetObject.Components.Select(c => c.Type.Name));
            Error(scope, methodNode, $"no operation '{methodName}' on '{targetObject}' ({(types.Length == 0 ? "it has no components" : types)})");
            return null;
        }
        return ChooseOverload(map, scope, source, evt, target, methodName, methodNode);
    }

    private BindingPlan? ChooseOverload(YamlMappingNode map, Scope scope, ComponentSpec source, SceneMember evt, ComponentSpec target, string methodName, YamlNode methodNode)
    {
        var operations = target.Type.Operations(methodName);
        var argNode = Get(map, "arg");
        var argFromNode = Get(map, "argFrom");
        if (argNode is not null && argFromNode is not null) { Error(scope, argFromNode, "give arg: or argFrom:, not both"); return null; }
        var signature = $"{target.Type.Name}.{methodName}({string.Join(" | ", operations.Select(Parameters))})";

        if (argFromNode is not null)
        {
            if (Text(argFromNode) != "value") { Error(scope, argFromNode, "argFrom: takes 'value' (the value the event carries)"); return null; }
            var carried = evt.Event!.ArgumentType;
            if (carried is null) { Error(scope, argFromNode, $"event '{evt.Name}' carries no value"); return null; }
            var fit = operations.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(carried));
            if (fit is null) { Error(scope, argFromNode, $"wrong argument type: {signature} cannot take the {TypeNames.Of(carried)} that '{evt.Name}' carries"); return null; }
            return new BindingPlan(source, evt, target, fit, ArgumentMode.EventValue, null);
        }

        if (argNode is not null)
        {
            string? firstReason = null;
            foreach (var m in operations)
            {
                if (m.GetParameters() is not [var p]) continue;
                var trial = new DiagnosticBag();
                if (converter.Convert(argNode, p.ParameterType, scope, trial) is { } plan)
                    return new BindingPlan(source, evt, target, m, ArgumentMode.Constant, plan);
                firstReason ??= trial.Items[0].Message;
            }
            Error(scope, argNode, firstReason is null
                ? $"wrong argument type: {signature} takes no argument"
                : $"wrong argument type for {signature}: {firstReason}");
            return null;
        }

        var none = operations.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (none is not null) return new BindingPlan(source, evt, target, none, ArgumentMode.None, null);
        Error(scope, methodNode, $"{signature} takes an argument: give arg: or argFrom: value");
        return null;
    }

    /// <summary>The object a "path[:Component]" names, and the component on it that <paramref name="fits"/>.</summary>
    private ComponentSpec? FindComponent(YamlNode node, Scope scope, Func<ComponentSpec, bool> fits, out ObjectSpec? obj)
    {
        var text = Text(node) ?? "";
        var colon = text.LastIndexOf(':');
        var path = colon < 0 ? text : text[..colon];
        obj = scope.Resolve(path);
        if (obj is null) { Error(scope, node, $"no object '{path}' in this {(scope.IsPrefab ? "prefab" : "scene")}"); return null; }
        if (colon < 0) return obj.Components.FirstOrDefault(fits);
        var name = text[(colon + 1)..];
        if (!registry.TryGet(name, out var type, out var error)) { Error(scope, node, error!); obj = null; return null; }
        var named = obj.Components.FirstOrDefault(c => c.Type == type);
        if (named is null) { Error(scope, node, $"'{obj}' has no {name} component"); obj = null; return null; }
        return fits(named) ? named : null;
    }

    private static string Parameters(MethodInfo m) => string.Join(", ", m.GetParameters().Select(p => TypeNames.Of(p.ParameterType)));

    private void Error(Scope scope, YamlNode? at, string message) => diagnostics.Add(scope.File.Name, at, message);
}
