namespace Kelbrine.Gameplay;

/// <summary>How the obstacle systems find their obstacles when a level starts.</summary>
internal static class ObstacleSearch
{
    /// <summary>Every cell, column by column from the left and each column from the bottom.</summary>
    public static IEnumerable<ICell> ByColumns(this IGameBoard board)
    {
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                yield return board[x, y];
            }
        }
    }

    /// <summary>The components of this kind among the items that sit in containers.</summary>
    public static IEnumerable<T> FindObstacles<T>(this IGameBoard board)
        where T : Obstacle =>
        board.ByColumns()
            .Where(cell => cell.IsGameAreaAndHasItem)
            .Select(cell => cell.Container!.Item!.GameplayObjectComponent)
            .OfType<T>();
}
