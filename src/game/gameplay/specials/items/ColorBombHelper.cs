using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The convertible cubes of one colour.</summary>
public readonly record struct ColorBucket(Color Color, List<IContainer> Containers);

/// <summary>Finds the cubes that a colour bomb can take, and picks their colours.</summary>
public static class ColorBombHelper
{
    public static bool CanConvertItem(ICell cell, IInteractionLockSystem interactionLockSystem, bool checkLock) =>
        cell.Container is { Item: { IsGettingDestroyed: false, IsZezur: true } } container
        && cell.PriorItem?.IsHidingItem() != true
        && !(checkLock && interactionLockSystem.IsInteractionLocked(container));

    /// <summary>The colour of the cube in a container; None when it holds anything else.</summary>
    public static Color GetColor(IContainer container) =>
        container.Item?.GameplayObjectComponent is Zezur cube ? cube.MatchColor : Color.None;

    public static Dictionary<Color, List<IContainer>> CollectContainersByColor(
        IGameBoard board, IInteractionLockSystem interactionLockSystem) =>
        board.Where(cell => CanConvertItem(cell, interactionLockSystem, checkLock: true))
            .Select(cell => cell.Container!)
            .GroupBy(GetColor)
            .ToDictionary(group => group.Key, group => group.ToList());

    /// <summary>Orders the colours by their number of cubes, largest first, breaking ties at random.</summary>
    public static List<ColorBucket> SortColorBuckets(Dictionary<Color, List<IContainer>> containersByColor)
    {
        var buckets = containersByColor.Select(pair => new ColorBucket(pair.Key, pair.Value)).ToList();
        buckets.Shuffle();
        return [.. buckets.OrderByDescending(bucket => bucket.Containers.Count)];
    }

    /// <summary>
    /// Tops <paramref name="colors"/> up with the commonest colours, to one colour or to two under the super colour twist,
    /// and returns their cubes colour by colour, each colour shuffled.
    /// </summary>
    public static List<IContainer> FillAffectedItems(GameSession session, List<Color> colors)
    {
        var limit = session.LevelInputData.SuperColorTwist ? 2 : 1;
        var groups = CollectContainersByColor(session.Board, session.RequireSystem<IInteractionLockSystem>());
        foreach (var bucket in SortColorBuckets(groups))
        {
            if (colors.Count < limit && !colors.Contains(bucket.Color))
            {
                colors.Add(bucket.Color);
            }
        }

        List<IContainer> selection = [];
        foreach (var color in colors)
        {
            if (groups.TryGetValue(color, out var group))
            {
                group.Shuffle();
                selection.AddRange(group);
            }
        }

        return selection;
    }

    /// <summary>Whether a container that has just entered a cell brings a free cube of one of the colours.</summary>
    public static bool IsNewcomer(GameSession session, IContainer container, ICell cell, List<Color> colors) =>
        cell.Container == container
        && CanConvertItem(cell, session.RequireSystem<IInteractionLockSystem>(), checkLock: true)
        && colors.Contains(GetColor(container));

    /// <summary>Bridges show their cube's colour only when there are two colours to tell apart.</summary>
    public static Color GetBridgeColor(IContainer container, List<Color> colors) =>
        colors.Count < 2 ? Color.None : GetColor(container);
}
