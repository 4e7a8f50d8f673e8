/*
 * Answers yes-or-no questions about an item by reading its kind, cell, main component and
 * predicted damage, so that callers need not know which member holds the answer.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Questions about an item's kind and state.</summary>
public static class IBoardItemExtensions
{
    public static bool IsType(this IBoardItem item, ObjectIDs objectId) => item.ObjectID == objectId;

    public static bool IsType<T>(this IBoardItem item) where T : class => item.HasComponent<T>();

    public static bool IsGoalType(this IBoardItem item, GoalType goalType) => item.GoalType == goalType;

    /// <summary>Neither being destroyed, nor going to be by the damage already on its way.</summary>
    public static bool IsAlive(this IBoardItem item) => !item.IsGettingDestroyed && !item.WillDestroyedWithCurrentDamage();

    public static bool IsAttachedToBoard(this IBoardItem item) => item.Cell is not null;

    /// <summary>
    /// An item without a cell gives false, as null never equals the item; the comparison is by
    /// reference, so an equal-looking item in the same cell does not count.
    /// </summary>
    public static bool IsPriorItem(this IBoardItem item) => item.Cell?.PriorItem == item;

    /// <summary>
    /// The pattern tests the item's own component, not MainComponent, so a part of a multi-cell
    /// obstacle answers for itself, and an item whose component is no Obstacle gives false.
    /// </summary>
    public static bool IsHidingItem(this IBoardItem item) => item.GameplayObjectComponent is Obstacle { HidesTheItemUnder: true };

    public static bool IsLockingItem(this IBoardItem item) =>
        item.GameplayObjectComponent is Obstacle { LocksTheItemUnder: true };

    public static bool IsHidingAndLockingItem(this IBoardItem item) => item.IsHidingItem() && item.IsLockingItem();

    /// <summary>
    /// An empty list gives false. Indexing avoids the enumerator that foreach would usually
    /// allocate through the interface.
    /// </summary>
    public static bool HasLockingObstacle(this IReadOnlyList<IBoardItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].IsLockingItem())
            {
                return true;
            }
        }

        return false;
    }
}
