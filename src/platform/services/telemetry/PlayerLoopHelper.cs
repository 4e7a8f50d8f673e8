namespace Quorvane.Graphics.Vexil.Internal;

public enum PlayerLoopInsertionPoint
{
    BeforeReference = 0,
    AfterReference = 1,
    Beginning = 2,
    End = 3,
}

/// <summary>A system to place into a phase of the frame loop, and where.</summary>
/// <param name="ReferenceSystem">The tag of the system to go before or after; only those two points read it.</param>
public record struct PlayerLoopInsertionData(
    PlayerLoopSystem System, PlayerLoopInsertionPoint InsertionPoint, Type? ReferenceSystem = null)
{
    /// <summary>Where the system lands; worked out by the insertion.</summary>
    public int Index;
}

/// <summary>Finds systems in the frame loop's tree and places new ones among them.</summary>
public static class PlayerLoopHelper
{
    private const int QueueCapacity = 50;

    /// <summary>The list and the place of the first system tagged T, breadth first, or (null, -1).</summary>
    public static (PlayerLoopSystem[]? List, int Index) FindSubSystem<T>(PlayerLoopSystem[] systems)
    {
        var queue = new Queue<PlayerLoopSystem[]>(QueueCapacity);
        queue.Enqueue(systems);
        while (queue.TryDequeue(out var list))
        {
            for (var i = 0; i < list.Length; i++)
            {
                if (list[i].Type == typeof(T))
                {
                    return (list, i);
                }

                if (list[i].SubSystems is { } children)
                {
                    queue.Enqueue(children);
                }
            }
        }

        return (null, -1);
    }

    /// <summary>Places the new systems inside the system tagged T, which must exist.</summary>
    public static PlayerLoopSystem InsertPlayerLoopSystemsInto<T>(PlayerLoopSystem root, PlayerLoopInsertionData[] newSystems)
    {
        var (list, index) = FindSubSystem<T>(root.SubSystems ?? []);
        if (list is null)
        {
            throw new InvalidOperationException($"The frame loop has no system {typeof(T).Name}.");
        }

        list[index].SubSystems = InsertPlayerLoopSystemsIntoArray(list[index].SubSystems ?? [], newSystems);
        return root;
    }

    /// <summary>A new list of the current systems and the new ones at their places.</summary>
    public static PlayerLoopSystem[] InsertPlayerLoopSystemsIntoArray(PlayerLoopSystem[] currentList, PlayerLoopInsertionData[] newSystems)
    {
        for (var i = 0; i < newSystems.Length; i++)
        {
            newSystems[i].Index = IndexOf(currentList, newSystems[i]);
        }

        var placed = newSystems.OrderBy(system => system.Index).ToArray();
        for (var i = 1; i < placed.Length; i++)
        {
            placed[i].Index += i;
        }

        var result = new PlayerLoopSystem[currentList.Length + placed.Length];
        var (next, current) = (0, 0);
        for (var k = 0; k < result.Length; k++)
        {
            result[k] = next < placed.Length && placed[next].Index == k ? placed[next++].System : currentList[current++];
        }

        return result;
    }

    private static int IndexOf(PlayerLoopSystem[] currentList, PlayerLoopInsertionData system)
    {
        switch (system.InsertionPoint)
        {
            case PlayerLoopInsertionPoint.Beginning:
                return 0;
            case PlayerLoopInsertionPoint.End:
                return currentList.Length;
        }

        var after = system.InsertionPoint == PlayerLoopInsertionPoint.AfterReference;
        var found = Array.FindIndex(currentList, current => current.Type == system.ReferenceSystem);
        if (found >= 0)
        {
            return found + (after ? 1 : 0);
        }

        Log.Warning(string.Format(
            "InsertPlayerLoopSystems: system {0} not found. System {1} will be placed at the {2} of the list",
            system.ReferenceSystem?.Name,
            system.System.Type?.Name,
            after ? "end" : "beginning"));
        return after ? currentList.Length : 0;
    }
}
