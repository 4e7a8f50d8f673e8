using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The closing show of a won level: each leftover move becomes a special item, and then all of them go off.</summary>
internal sealed class RemainingMovesConversion
{
    private const float ExplosionInterval = 0.2f;

    private readonly GameSession _session;
    private readonly List<DistributionTarget> _targets;

    /// <summary>Plans the show at once, so that the level's result can count the items before they are shown.</summary>
    public RemainingMovesConversion(GameSession session, bool withColorBombs)
    {
        _session = session;
        List<SIDistributable> pool = [SIDistributable.LevelLineBreaker, SIDistributable.LevelBomb];
        if (withColorBombs)
        {
            pool.Add(SIDistributable.LevelColorBomb);
        }

        // Moves beyond the cells that can take an item would have nowhere to go, so they are not drawn at all.
        var candidates = CandidateCells.FindCandidateCells(session, wanted: int.MaxValue);
        var kinds = Enumerable.Range(0, Math.Clamp(session.MoveCount, 0, candidates.Count))
            .Select(_ => pool.GetRandomElement()).ToList();
        _targets = SpecialItemPlacer.PrepareDistributionTargets(candidates, kinds);
        Plan = new RemainingMoves(_targets.Select(target => target.Cell), new(_targets.Select(target => target.Kind)));
    }

    public RemainingMoves Plan { get; }

    /// <summary>Counts every item on the board; a planned cell counts only as its planned special item.</summary>
    public static void CountBoardItems(IGameBoard board, RemainingMoves? plan, Dictionary<ObjectIDs, int> counts)
    {
        var planned = new Queue<SIDistributable>(plan?.RandomSpecialItems ?? []);
        foreach (var cell in board.Where(cell => cell.IsGameArea))
        {
            var kinds = plan?.CellsByCoordinate.ContainsKey(cell.Coordinate) == true && planned.TryDequeue(out var kind)
                ? [kind.GetObjectID()]
                : cell.AllItems.Select(item => item.ObjectID);
            foreach (var objectId in kinds)
            {
                counts[objectId] = counts.GetValueOrDefault(objectId) + 1;
            }
        }
    }

    public async Task Play(ISIDistributionView view, SpecialItemPlacer placer, CancellationToken skip, CancellationToken teardown)
    {
        Broker.Publish(new RemainingMovesStateChanged(RemainingMovesStateChanged.State.Started));
        using var either = CancellationTokenSource.CreateLinkedTokenSource(skip, teardown);
        placer.DisableInputs();
        await view.DistributeRemainingMoves(_targets, placer.CreateSpecialItem, either.Token).WasCancelled();
        teardown.ThrowIfCancellationRequested();

        SpecialItemPlacer.Settle(_targets);
        _session.RequireSystem<IFallSystem>().IsFallEnabled = true;
        await ExplodeAllSpecialItems(either.Token).WasCancelled();
        teardown.ThrowIfCancellationRequested();

        placer.EnableInputs();
        Broker.Publish(new RemainingMovesStateChanged(RemainingMovesStateChanged.State.Ended));
    }

    private async Task ExplodeAllSpecialItems(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        while (FindTopSpecialItem() is { } cell)
        {
            _session.RequireSystem<IDamagingSystem>().AtomicDamage(new Damage(Damage.GetId(), DamageType.Normal, cell));
            await Wait.Seconds(ExplosionInterval, token);
        }

        var fallSystem = _session.RequireSystem<IFallSystem>();
        await Wait.Until(() => fallSystem.IsBoardStabilized, token);
    }

    // The board runs from the bottom row up, so the first cell of the highest row is its leftmost.
    private ICell? FindTopSpecialItem() =>
        _session.Board.Where(cell => cell.IsPriorItemAndAlive<SpecialItem>()).MaxBy(cell => cell.Coordinate.Y);
}
