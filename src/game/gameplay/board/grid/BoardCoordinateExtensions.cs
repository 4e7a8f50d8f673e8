/*
 * Converts between coordinates and world positions at one world unit per cell, and collects
 * straight runs, connected groups and flood fills. GetBoardCoordinate leads back from a cell's
 * lower left corner or its centre to the cell itself. The two searches borrow their scratch
 * collections from pools and return them on leaving, so what the caller receives is never a pooled
 * list.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>World positions of coordinates, and searches over them. Cell (X, Y) covers (X, Y) to (X + 1, Y + 1).</summary>
public static class BoardCoordinateExtensions
{
    public static Vector2 GetBorderWorldPosition(int x, int y) => new(x, y);

    public static Vector2 GetBorderWorldPosition(this BoardCoordinate coordinate) => coordinate.Vector2;

    /// <summary>
    /// The half unit moves from the corner to the centre: cell (2, 3) gives (2.5, 3.5) before any
    /// excess.
    /// </summary>
    public static Vector2 GetCellWorldPosition(int x, int y, float xExcess = 0, float yExcess = 0) =>
        new(x + xExcess + 0.5f, y + yExcess + 0.5f);

    public static Vector2 GetCellWorldPosition(this BoardCoordinate coordinate, float xExcess = 0, float yExcess = 0) =>
        GetCellWorldPosition(coordinate.X, coordinate.Y, xExcess, yExcess);

    public static Vector2 GetCellSize(this BoardCoordinate coordinate) => Vector2.One;

    /// <summary>
    /// The floor matters left of and below the board: -0.5 becomes -1, where a bare cast would give
    /// 0 and so a cell on the board.
    /// </summary>
    public static BoardCoordinate GetBoardCoordinate(this Vector2 worldPosition) =>
        new((int)MathF.Floor(worldPosition.X), (int)MathF.Floor(worldPosition.Y));

    public static bool IsNeighbour(this Vector2Int me, Vector2Int other) => BoardCoordinate.IsNeighbour(me - other);

    /// <summary>Both ends and all between them, ascending; nothing when the two share neither row nor column.</summary>
    public static List<BoardCoordinate> GetCoordinatesBetweenOnSameRowOrColumn(this BoardCoordinate a, BoardCoordinate b)
    {
        if (!a.IsOnSameRowOrColumn(b))
        {
            return [];
        }

        // Starting from the smaller end makes the order of the arguments irrelevant: (4, 1) and
        // (2, 1) give (2, 1), (3, 1), (4, 1). Equal ends give a count of 1 and a single entry.
        var first = new BoardCoordinate(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y));
        var count = a.DistanceManhattan(b) + 1;
        var run = new List<BoardCoordinate>(count);
        for (var next = first; run.Count < count; next = a.IsOnSameColumn(b) ? next.Up : next.Right)
        {
            run.Add(next);
        }

        return run;
    }

    /// <summary>Splits a list into connected groups. The test gets the candidate first and the group's member second.</summary>
    public static List<List<T>> GetConnectedGroups<T>(this IEnumerable<T> coordinates, Func<T, T, bool> isNeighbour)
    {
        var groups = new List<List<T>>();
        using var lease = ListPool<T>.Get(out var remaining);
        remaining.AddRange(coordinates);
        while (remaining.Count > 0)
        {
            List<T> group = [remaining[0]];
            remaining.RemoveAt(0);
            // The group grows while it is walked, so members found late are tested against the
            // remaining items too, and the group is complete when the walk catches up with its
            // end.
            for (var member = 0; member < group.Count; member++)
            {
                for (var i = 0; i < remaining.Count; i++)
                {
                    if (isNeighbour(remaining[i], group[member]))
                    {
                        group.Add(remaining[i]);
                        // The step back keeps the item that slides into the freed slot from being
                        // skipped.
                        remaining.RemoveAt(i--);
                    }
                }
            }

            groups.Add(group);
        }

        return groups;
    }

    /// <summary>Appends a breadth-first flood fill to <paramref name="cells"/>. Only the test keeps it on the board.</summary>
    public static void GetConnectedCoordinatesNonAlloc(
        this BoardCoordinate originCell, List<BoardCoordinate> cells, Func<BoardCoordinate, bool> isConnected)
    {
        using var queueLease = ListPool<BoardCoordinate>.Get(out var queue);
        using var visitedLease = HashSetPool<BoardCoordinate>.Get(out var visited);
        queue.Add(originCell);
        // The list serves as a queue: the head index moves on and nothing is removed from the
        // front.
        for (var head = 0; head < queue.Count; head++)
        {
            var coordinate = queue[head];
            // Marking before testing means each coordinate is tested once at most, however many
            // neighbours queue it. The test must fail outside some finite area, or the fill never
            // ends; if it fails for the origin, nothing is appended.
            if (visited.Add(coordinate) && isConnected(coordinate))
            {
                cells.Add(coordinate);
                foreach (var step in BoardCoordinate.FourNeighbours)
                {
                    queue.Add(coordinate + step);
                }
            }
        }
    }
}
