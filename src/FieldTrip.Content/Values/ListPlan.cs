using System.Collections;
using FieldTrip.Content.Loading;

namespace FieldTrip.Content.Values;

internal sealed class ListPlan(Type listType, Type elementType, List<ValuePlan> items) : ValuePlan
{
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
