using System.Collections;
using FieldTrip.Content.Loading;

namespace FieldTrip.Content.Values;

internal sealed class ListPlan(Type listType, Type elementType, List<ValuePlan> items) : ValuePlan
{
    /// <summary>The paths of a list of references (null for an empty item), or null when it holds other values.</summary>
    public IReadOnlyList<string?>? References()
    {
        var paths = new List<string?>(items.Count);
        foreach (var item in items)
        {
            if (item is RefPlan r) paths.Add(r.Path);
            else if (item is ConstantPlan { Value: null }) paths.Add(null);
            else return null;
        }
        return paths;
    }

    /// <summary>The values of a list of plain values (texts, numbers), or null when it holds other items.</summary>
    public IReadOnlyList<object?>? Constants() =>
        items.All(i => i is ConstantPlan) ? items.Select(i => ((ConstantPlan)i).Value).ToArray() : null;

    /// <summary>The items of a list of records, or null when it holds other values.</summary>
    public IReadOnlyList<RecordPlan>? Records() =>
        items.Count > 0 && items.All(i => i is RecordPlan) ? items.Cast<RecordPlan>().ToArray() : null;

    public override object? Evaluate(Instances instances)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var i = 0; i < items.Count; i++) array.SetValue(items[i].Evaluate(instances), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Evaluate(instances));
        return list;
    }
}
