/*
 * Answers questions about a cell's prior item and finds an item by kind among all that it holds.
 * The methods only read the cell, and an empty cell gives false or null rather than an error.
 */
using System.Diagnostics.CodeAnalysis;
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Questions about what a cell holds.</summary>
public static class ICellExtensions
{
    public static bool IsPriorItem(this ICell cell, ObjectIDs objectId) => cell.PriorItem?.ObjectID == objectId;

    public static bool IsPriorItem<T>(this ICell cell) where T : class => cell.PriorItem?.HasComponent<T>() == true;

    public static bool IsPriorItemAndAlive(this ICell cell, ObjectIDs objectId) =>
        cell.PriorItem is { } item && item.IsType(objectId) && item.IsAlive();

    public static bool IsPriorItemAndAlive<T>(this ICell cell) where T : class =>
        cell.PriorItem is { } item && item.HasComponent<T>() && item.IsAlive();

    public static bool IsPriorItemAndAlive(this ICell cell, GoalType goalType) =>
        cell.PriorItem is { } item && item.IsGoalType(goalType) && item.IsAlive();

    /// <summary>
    /// The null test matters: in an empty cell both sides would be null and compare as equal.
    /// </summary>
    public static bool IsPriorItemContainerItem(this ICell cell) => cell.PriorItem is { } item && item == cell.Container?.Item;

    /// <summary>
    /// HasUnderlayer guards against the same match of null with null when the cell has no
    /// underlayer.
    /// </summary>
    public static bool IsPriorItemUnderlayerItem(this ICell cell) =>
        cell.HasUnderlayer && cell.PriorItem == cell.UnderLayeredItem;

    public static bool TryGetItem(this ICell cell, ObjectIDs objectId, [NotNullWhen(true)] out IBoardItem? item)
    {
        for (var i = 0; i < cell.AllItems.Count; i++)
        {
            item = cell.AllItems[i];
            if (item.IsType(objectId))
            {
                return true;
            }
        }

        // Clears the last item tried, which did not match. When several match, the one of highest
        // priority is returned, as AllItems is ordered that way.
        item = null;
        return false;
    }

    /// <summary>The first cell of the smallest Y, which on screen is the lowest.</summary>
    public static ICell? GetTopCell(this IEnumerable<ICell> cells) => cells.MinBy(cell => cell.Coordinate.Y);
}
