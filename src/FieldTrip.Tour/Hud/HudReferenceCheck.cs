using FieldTrip.Content;
using FieldTrip.Content.Validation;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.UI;

namespace FieldTrip.Tour.Hud;

/// <summary>
/// The menu's components reach their panels, icons and buttons through scene references. One left
/// unset does not stop the menu (the operation that needs it is skipped with a warning), so it is a
/// warning here too, named by object and field, before a participant finds the dead button.
/// </summary>
public sealed class HudReferenceCheck : IContentCheck
{
    // References the component fills in itself, or that another check looks at item by item.
    private static readonly Dictionary<Type, string[]> NotWiring = new()
    {
        [typeof(ButtonToggle)] = [],
        [typeof(UIManager)] = [],
        [typeof(MenuIdleChecker)] = [nameof(MenuIdleChecker.inactiveObject), nameof(MenuIdleChecker.inactiveMenuTimes)],
    };

    public void Check(ContentCheckContext context, DiagnosticBag diagnostics)
    {
        var written = new Dictionary<(string Scene, string Path, Type Component, string Field), PlacedField>();
        foreach (var f in context.Fields) written[(f.Scene, f.ObjectPath, f.Component.ClrType, f.Field.Name)] = f;

        for (var i = 0; i < context.Objects.Count; i++)
        {
            var o = context.Objects[i];
            foreach (var component in o.Components)
            {
                if (component.ClrType == typeof(CornerHUDButton)) CheckIcon(context.Objects, i, diagnostics);
                if (!NotWiring.TryGetValue(component.ClrType, out var skipped)) continue;
                foreach (var member in component.Members.Values)
                {
                    if (member.IsEvent || !IsReference(member.ValueType) || skipped.Contains(member.Name)) continue;
                    var at = written.GetValueOrDefault((o.Scene, o.ObjectPath, component.ClrType, member.Name));
                    if (at?.Value is PlacedReference) continue;
                    diagnostics.Add(at?.File ?? o.File, at?.Line ?? o.Line, at?.Column ?? o.Column,
                        $"{o.ObjectPath} ({component.Name}): {member.Name} is not set; what needs it is skipped", DiagnosticSeverity.Warning);
                }
            }
        }
    }

    /// <summary>The corner button's icon is the image on its second child, found when it starts.</summary>
    private static void CheckIcon(IReadOnlyList<PlacedObject> objects, int at, DiagnosticBag diagnostics)
    {
        var button = objects[at];
        var prefix = button.ObjectPath + "/";
        // Objects come in file order, a parent before its children, so its children follow it in their order.
        var children = objects.Skip(at + 1)
            .TakeWhile(o => o.Scene == button.Scene && o.ObjectPath.StartsWith(prefix, StringComparison.Ordinal))
            .Where(o => !o.ObjectPath.AsSpan(prefix.Length).Contains('/'))
            .ToList();
        if (children.Count > 1 && children[1].Components.Any(c => typeof(Image).IsAssignableFrom(c.ClrType))) return;
        diagnostics.Add(button.File, button.Line, button.Column,
            $"{button.ObjectPath} (CornerHUDButton): no image on its second child; the icon does not respond", DiagnosticSeverity.Warning);
    }

    private static bool IsReference(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);
}
