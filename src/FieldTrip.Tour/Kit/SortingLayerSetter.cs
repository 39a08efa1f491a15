using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Tour.Kit;

/// <summary>Puts a renderer into a named sorting layer at a given order when it is created.</summary>
public sealed class SortingLayerSetter : Component
{
    public Renderer? rendererToSort;
    public string sortingLayerName = "";
    public int orderInSortingLayer;

    protected override void Awake()
    {
        if (rendererToSort is null)
        {
            Host.Log.Warning($"{GameObject.Name}: no renderer to sort");
            return;
        }
        rendererToSort.SortingLayerName = sortingLayerName;
        rendererToSort.SortingOrder = orderInSortingLayer;
    }
}
