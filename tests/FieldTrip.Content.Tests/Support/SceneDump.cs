using System.Collections;
using System.Globalization;
using System.Text;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Content.Tests.Support;

/// <summary>
/// A scene as text: every object with its flags and transform, every component with the value of
/// each member a scene file can reach, and each event's listener count. Two scenes are equal when
/// their dumps are.
/// </summary>
public static class SceneDump
{
    public static string Of(Scene scene)
    {
        var sb = new StringBuilder();
        foreach (var root in scene.RootObjects) Object(sb, root, 0);
        return sb.ToString();
    }

    private static void Object(StringBuilder sb, GameObject obj, int depth)
    {
        var t = obj.Transform;
        sb.Append(' ', depth * 2).Append(Invariant($"{obj.Name} tag={obj.Tag} layer={obj.Layer} active={obj.ActiveSelf} pos={t.LocalPosition} rot={t.LocalRotation} scale={t.LocalScale}")).Append('\n');
        foreach (var c in obj.Components)
        {
            sb.Append(' ', depth * 2 + 2).Append(c.GetType().Name).Append('\n');
            var type = TestContent.Registry.Find(c.GetType())!;
            foreach (var member in type.Members.Values.OrderBy(m => m.Name, StringComparer.Ordinal))
                sb.Append(' ', depth * 2 + 4).Append(member.Name).Append(" = ").Append(Value(member.GetValue(c), member.IsEvent)).Append('\n');
        }
        for (var i = 0; i < t.ChildCount; i++) Object(sb, t.GetChild(i).GameObject, depth + 1);
    }

    /// <summary>A field value as the dump shows it: objects by path, lists in brackets, numbers invariant.</summary>
    public static string Value(object? v, bool isEvent = false)
    {
        if (isEvent) return v is null ? "no event" : "listeners " + v.GetType().GetProperty("ListenerCount")?.GetValue(v);
        return v switch
        {
            null => "null",
            GameObject o => o.Path,
            Transform t => "transform of " + t.GameObject.Path,
            Component c => $"{c.GameObject.Path}:{c.GetType().Name}",
            string s => '"' + s + '"',
            IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(x => Value(x, false))) + "]",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
