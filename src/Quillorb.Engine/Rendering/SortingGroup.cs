using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// Makes the renderers of its object and its subtree sort as one unit, by this group's layer and order
/// (then its z and creation order) against everything else; inside, members sort by their own keys.
/// Groups nest. Disabling or removing the component ends the grouping from the next frame drawn.
/// </summary>
public sealed class SortingGroup : Component
{
    [Authored] private int _sortingLayer = SortingLayers.Default;
    [Authored] private int _sortingOrder;

    public int SortingLayerId
    {
        get => _sortingLayer;
        set => _sortingLayer = value;
    }

    public string SortingLayerName
    {
        get => SortingLayers.NameOf(_sortingLayer);
        set => _sortingLayer = SortingLayers.IdOf(value);
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }
}
