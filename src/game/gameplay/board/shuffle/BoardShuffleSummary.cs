using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A survey of the cubes that a shuffle can move, and of the places where a pair could stand.</summary>
public class BoardShuffleSummary(IGameBoard board, IFallSystem fallSystem) : IDisposable
{
    /// <summary>Column by column, each from the bottom.</summary>
    public List<IContainer> ZezurItems { get; } = [];

    public Dictionary<ObjectIDs, List<IContainer>> ZezurColorLookup { get; } = [];

    /// <summary>For each cube that has any, the neighbouring cells that hold cubes.</summary>
    public Dictionary<IContainer, List<ICell>> ZezurNeighbours { get; } = [];

    /// <summary>For each cube that has any, the neighbouring cells that are empty and will stay so.</summary>
    public Dictionary<IContainer, List<ICell>> EmptyNeighbours { get; } = [];

    public int SpecialItemCount { get; private set; }

    /// <summary>Whether no colour has two cubes.</summary>
    public bool IsColorChangeRequired => ZezurColorLookup.Values.All(cubes => cubes.Count == 1);

    public bool HasZezurNeighbourCells => ZezurNeighbours.Count > 0;
    public bool HasEmptyNeighbourCells => EmptyNeighbours.Count > 0;
    public bool HasPossibleShuffle => ZezurItems.Count >= 2 && (HasZezurNeighbourCells || HasEmptyNeighbourCells);

    public void Calculate()
    {
        Clear();
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                if (board[x, y] is { IsGameAreaAndHasItem: true, Container: { } container, PriorItem: { } item })
                {
                    Survey(container, item);
                }
            }
        }
    }

    public void Clear()
    {
        SpecialItemCount = 0;
        ZezurItems.Clear();
        Release(ZezurColorLookup);
        Release(ZezurNeighbours);
        Release(EmptyNeighbours);
    }

    public void Dispose() => Clear();

    protected virtual bool IsShuffled(IBoardItem item) => item.IsZezur;

    // The lists are pooled because a board that holds only special items is surveyed on every idle frame.
    private static void Append<TKey, T>(Dictionary<TKey, List<T>> map, TKey key, T value) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            map.Add(key, list = ListPool<T>.Get());
        }

        list.Add(value);
    }

    private static void Release<TKey, T>(Dictionary<TKey, List<T>> map) where TKey : notnull
    {
        foreach (var list in map.Values)
        {
            ListPool<T>.Release(list);
        }

        map.Clear();
    }

    private void Survey(IContainer container, IBoardItem priorItem)
    {
        SpecialItemCount += priorItem.IsSpecialItem ? 1 : 0;
        if (!IsShuffled(priorItem))
        {
            return;
        }

        ZezurItems.Add(container);
        if (priorItem.IsZezur)
        {
            Append(ZezurColorLookup, priorItem.ObjectID, container);
        }

        foreach (var step in BoardCoordinate.FourNeighbours)
        {
            var neighbour = board.GetCell(container.Coordinate + step);
            if (neighbour is { IsGameArea: true, PriorItem: { } other } && IsShuffled(other))
            {
                Append(ZezurNeighbours, container, neighbour);
            }
            else if (neighbour is { IsGameAreaAndEmptyAndNotUnderCage: true } && !fallSystem.CanMove(neighbour))
            {
                Append(EmptyNeighbours, container, neighbour);
            }
        }
    }
}
