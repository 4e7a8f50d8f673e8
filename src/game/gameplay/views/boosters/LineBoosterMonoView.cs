using Kelbrine.Audio;

namespace Kelbrine.Gameplay;

/// <summary>Something that crosses the screen along a line of cells at the pace of a rocket, with its hits just ahead of it.</summary>
public abstract class LineBoosterMonoView : CharacterBoosterMonoView
{
    protected const float OutOfScreenMargin = 3;

    protected static float SecondsPerCell => GameConfiguration.LINE_BREAKER_DELAY_BETWEEN_EACH_CELL;

    public abstract Task UseBooster(
        BoardCoordinate usedCoordinate,
        IReadOnlyList<ICell> affectedCells,
        Action onStarted,
        Action<ICell> damageCallback,
        Action onLeftBoard,
        Action onFinished);

    protected Task Travel(Node traveller, Vector2 target) => traveller
        .MoveToWorld(target, Vector2.Distance(traveller.WorldPosition, target) * SecondsPerCell)
        .Eased(Ease.Linear)
        .WaitAsync(DestroyToken);

    /// <summary>Travels on while the cells are hit one after the other, starting with the one at <paramref name="first"/>.</summary>
    protected async Task Cross(
        Node traveller, Vector2 target, IReadOnlyList<ICell> affectedCells, BoardCoordinate first, Action<ICell> damageCallback)
    {
        var hits = BlastTimeline.DamageSequence(affectedCells, first, SecondsPerCell, headStart: 0, cell =>
        {
            VibrationManager.Vibrate(VibrationType.InGame);
            damageCallback(cell);
        });
        await Task.WhenAll(Travel(traveller, target), hits.WaitAsync(DestroyToken));
    }
}
