using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The arrows of one line blast, and the hits that travel with them.</summary>
public sealed class ArrowVolley : IDisposable
{
    private readonly List<LineSpecialItemArrowScript> _arrows = [];

    public bool IsAllArrowsMoveStarted => _arrows.TrueForAll(arrow => arrow.IsMoveBegan);

    public bool IsAllArrowsMoveCompleted => _arrows.TrueForAll(arrow => arrow.IsMoveCompleted);

    /// <summary>Sends an arrow from a cell, a number of cells in its own direction.</summary>
    public void SpawnAndFireArrows(PoolKey arrowType, BoardCoordinate start, int distance)
    {
        var arrow = LineSpecialItemArrowScript.Create(arrowType);
        var direction = LineSpecialItemArrowScript.DirectionOf(arrowType);
        arrow.WorldPosition = start.GetCellWorldPosition();
        arrow.MoveTo(
            arrow.WorldPosition + (new Vector2(direction.X, direction.Y) * distance),
            GameConfiguration.LINE_BREAKER_DELAY_BETWEEN_EACH_CELL * distance);
        _arrows.Add(arrow);
    }

    /// <summary>Hits the cells as the arrows pass, unlocks, and ends when the arrows have flown out and been put away.</summary>
    public async Task Sweep(
        IReadOnlyList<ICell> cells,
        BoardCoordinate origin,
        float unlockWait,
        Action<ICell> damageCallback,
        Action unlockCallback,
        CancellationToken token)
    {
        await Wait.Until(() => IsAllArrowsMoveStarted, token);
        var delayPerCell = GameConfiguration.LINE_BREAKER_DELAY_BETWEEN_EACH_CELL;
        await BlastTimeline.DamageSequence(cells, origin, delayPerCell, headStart: 1, damageCallback).WaitAsync(token);
        await BlastTimeline.WaitForDestruction(unlockWait, token);
        unlockCallback();
        await Wait.Until(() => IsAllArrowsMoveCompleted, token);
        Dispose();
    }

    public void Dispose()
    {
        _arrows.ForEach(arrow => arrow.Dispose());
        _arrows.Clear();
    }
}
