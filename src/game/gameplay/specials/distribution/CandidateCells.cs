using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Finds the cells that a distributed special item may take.</summary>
public static class CandidateCells
{
    /// <summary>A group this large forms a special item by itself, so it is broken up only as a last resort.</summary>
    private const int ProtectedGroupSize = 7;

    /// <summary>Every ordinary candidate, topped up with large groups, smallest first, until there are enough.</summary>
    public static List<ICell> FindCandidateCells(GameSession session, int wanted, bool ignoreZezurGroups = false)
    {
        var grouping = session.RequireSystem<IZezurGroupingSystem>();
        List<ICell> candidates = [];
        List<List<ICell>> groups = [];
        HashSet<ICell> grouped = [];
        HashSet<Zezur> group = [];
        foreach (var cell in session.Board.Where(cell => IsSuitable(cell) && !grouped.Contains(cell)))
        {
            group.Clear();
            if (!ignoreZezurGroups && grouping.CheckValidZezurObject(cell, out var cube))
            {
                grouping.CollectZezurGroup(cube.MatchColor, cell.Coordinate, group);
            }

            if (group.Count < ProtectedGroupSize)
            {
                candidates.Add(cell);
                continue;
            }

            groups.Add([.. group.Select(member => session.Board[member.Item.Coordinate])]);
            grouped.UnionWith(groups[^1]);
        }

        groups.Shuffle();
        foreach (var cells in groups.OrderBy(cells => cells.Count).TakeWhile(_ => candidates.Count < wanted))
        {
            candidates.AddRange(cells);
        }

        return candidates;
    }

    private static bool IsSuitable(ICell cell) =>
        cell is { IsGameArea: true, Container.Item: null or { IsObstacle: false, IsSpecialItem: false } }
        && cell.PriorItem?.IsObstacle != true;
}
