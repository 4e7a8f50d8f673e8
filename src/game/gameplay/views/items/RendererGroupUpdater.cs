using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>
/// Sorts all parts of one view at once. A part is the view's own node, or a node below it that was built with a sorting
/// layer or order of its own; that order is kept as an offset from the base. Everything else follows its parent.
/// </summary>
public sealed class RendererGroupUpdater : Component
{
    private int _baseSortingOrder;

    public event Action? OnUpdateSortingOrder;

    /// <summary>Collected at first use, when the view has been built and nothing has been sorted yet.</summary>
    private RendererData[] RendererDataList => field ??=
    [
        .. Node.Subtree()
            .Where(part => part == Node || part.SortingLayer is not null || part.SortingOrder is not null)
            .Select(part => new RendererData(part, AuthoredLayer(part), part.SortingOrder ?? 0, part.MaskedBy)),
    ];

    public int GetBaseSortingOrder() => _baseSortingOrder;

    public void SetBaseSortingOrder(int sortingOrder, int effectSortingOrder, IReadOnlySet<DrawLayer> effectLayers)
    {
        _baseSortingOrder = sortingOrder;
        foreach (var data in RendererDataList)
        {
            var isEffect = effectLayers.Contains(data.Renderer.SortingLayer ??= data.DefaultLayer);
            data.Renderer.SortingOrder = data.DefaultSortingOrder + (isEffect ? effectSortingOrder : sortingOrder);
        }

        OnUpdateSortingOrder?.Invoke();
    }

    public void SetBaseSortingOrder(int sortingOrder)
    {
        _baseSortingOrder = sortingOrder;
        foreach (var data in RendererDataList)
        {
            data.Renderer.SortingLayer ??= data.DefaultLayer;
            data.Renderer.SortingOrder = data.DefaultSortingOrder + sortingOrder;
        }
    }

    public void ChangeSortingLayer(DrawLayer from, DrawLayer to)
    {
        foreach (var data in RendererDataList)
        {
            var current = data.Renderer.SortingLayer ?? data.DefaultLayer;
            data.Renderer.SortingLayer = current == from ? to : current;
        }
    }

    public void ResetSortingLayers()
    {
        foreach (var data in RendererDataList)
        {
            data.Renderer.SortingLayer = data.DefaultLayer;
        }
    }

    /// <summary>Shows the view only inside a mask.</summary>
    public void SetSpriteMaskInteraction(Mask? visibleInside) => RendererDataList[0].Renderer.MaskedBy = visibleInside;

    public void ResetSpriteMaskInteraction() => SetSpriteMaskInteraction(RendererDataList[0].DefaultMask);

    public void ResetAll()
    {
        ResetSortingLayers();
        SetBaseSortingOrder(0);
        ResetSpriteMaskInteraction();
        OnUpdateSortingOrder?.Invoke();
    }

    private DrawLayer AuthoredLayer(Node part) =>
        part.SortingLayer ?? (part == Node ? LayerConstants.LevelItems : AuthoredLayer(part.Parent!));

    private readonly record struct RendererData(Node Renderer, DrawLayer DefaultLayer, int DefaultSortingOrder, Mask? DefaultMask);
}
